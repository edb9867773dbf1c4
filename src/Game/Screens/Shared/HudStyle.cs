using Kiln;

/// <summary>
/// The colours of the game's screens. Texts are white on the dark fills and ink on the light and gold ones,
/// each pair at 4.5:1 or better even where a fill is a little see-through.
/// </summary>
public static class HudStyle
{
    /// <summary>Dark pills and discs behind white text (coins, level, clock, hints).</summary>
    public static readonly Color Navy = Color.Hex("#1E2A4A");
    public const float PillAlpha = 0.9f;
    public static readonly Color NavyEdge = Color.Hex("#121A30");
    /// <summary>Text on light and gold fills.</summary>
    public static readonly Color Ink = Color.Hex("#2D3142");
    public static readonly Color Card = Color.Hex("#FFFFFF");
    public static readonly Color Gold = Color.Hex("#FFB627");
    public static readonly Color GoldEdge = Color.Hex("#C98100");
    public static readonly Color Silver = Color.Hex("#C9D1DE");
    public static readonly Color Bronze = Color.Hex("#E8A06A");
    public static readonly Color Slate = Color.Hex("#3B4A6B");
    public static readonly Color Green = Color.Hex("#34C759");
    public static readonly Color ClockCalm = Color.Hex("#4CD964");
    public static readonly Color ClockOrange = new(1f, 126f / 255f, 0f, 1f);
    public static readonly Color ClockRed = new(1f, 0f, 0f, 1f);
    public static readonly Color TextShadow = new(0f, 0f, 0f, 0.35f);

    /// <summary>The navy of the pills, as see-through as they are drawn.</summary>
    public static Color NavyPill => Navy.WithAlpha(PillAlpha);
}
