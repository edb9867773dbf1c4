namespace Kiln.Services;

/// <summary>Where the mediation network places the user for consent rules.</summary>
public enum AdConsentGeography
{
    Unknown,
    /// <summary>A region whose privacy law needs the user's consent before personalised ads.</summary>
    Gdpr,
    Other,
}
