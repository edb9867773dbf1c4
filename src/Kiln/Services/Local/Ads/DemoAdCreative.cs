/*
 * Holds the texts, colours and art choice of one advertised game; the constructor stores its
 * arguments unchecked and builds both rating texts once, so that drawing code need not format them
 * again.
 */
namespace Kiln.Services.Local;

/// <summary>One made-up game the demo network advertises: its name, pitch, colours and the art it is drawn with.</summary>
public sealed class DemoAdCreative
{
    public DemoAdCreative(string id, string title, string studio, string tagline, string callToAction, float rating,
        string reviews, DemoAdArtKind art, Color skyTop, Color skyBottom, Color accent, Color accentText)
    {
        Id = id;
        Title = title;
        Studio = studio;
        Tagline = tagline;
        CallToAction = callToAction;
        Rating = rating;
        Reviews = reviews;
        Art = art;
        SkyTop = skyTop;
        SkyBottom = skyBottom;
        Accent = accent;
        AccentText = accentText;
        // The invariant culture keeps the decimal point the same in all locales, and the format
        // keeps one decimal, so 5 becomes "5.0".
        RatingText = rating.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
        // Reviews is already shortened text, not a number: "48K" ends up as "48K reviews".
        RatingLine = RatingText + "  ·  " + reviews + " reviews";
    }

    public string Id { get; }
    public string Title { get; }
    public string Studio { get; }
    public string Tagline { get; }
    public string CallToAction { get; }
    public float Rating { get; }
    public string Reviews { get; }
    public string RatingText { get; }
    public string RatingLine { get; }
    public DemoAdArtKind Art { get; }
    public Color SkyTop { get; }
    public Color SkyBottom { get; }
    /// <summary>Colour of the call-to-action button.</summary>
    public Color Accent { get; }
    public Color AccentText { get; }
}
