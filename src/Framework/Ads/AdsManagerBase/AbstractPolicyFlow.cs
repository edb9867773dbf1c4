using TovelGames.TovelAdsManager.API;

namespace TovelGames.TovelAdsManager;

/// <summary>The consent part of a network binding: the user's region and the consent form for an existing user.</summary>
public abstract class AbstractPolicyFlow : AbstractAdComponent
{
    public bool? canRequestAds;

    public bool? CanRequestAds() => canRequestAds;

    public abstract void InitPolicyFlow();
    public abstract void ShowConsentForm(Action<bool> onShown);
    public abstract void ResetForm();
    public abstract bool IsUserInGDPRGeography();
}
