using Kiln;

/// <summary>
/// The colours of the front screens (loading, policy, popups, settings). Every label colour is paired with the
/// surface it sits on and clears 4.5:1 there: white on the indigo, the strong button fills and the dark switch;
/// ink on the white cards, the light rows and the pale switch.
/// </summary>
public static class FrontStyle
{
    // The loading screen's sky.
    public static readonly Color Sky = Color.Hex("#3442C4");
    public static readonly Color SkyGlow = Color.Hex("#5663E6");
    public static readonly Color SkyDeep = Color.Hex("#242F9A");
    public static readonly Color TitleOutline = Color.Hex("#141A5C");
    public static readonly Color TitleGold = Color.Hex("#FFC233");
    public static readonly Color Ground = Color.Hex("#2A358F");

    // Cards.
    public static readonly Color Card = Color.White;
    public static readonly Color Row = Color.Hex("#EEF1FB");
    public static readonly Color Ink = Color.Hex("#2D3142");
    public static readonly Color InkSoft = Color.Hex("#4A5170");
    public static readonly Color Ribbon = Color.Hex("#3E49CF");
    public static readonly Color RibbonEdge = Color.Hex("#2C3599");

    // Buttons: white labels on each.
    public static readonly Color Green = Color.Hex("#15803D");
    public static readonly Color GreenEdge = Color.Hex("#0E5A2B");
    public static readonly Color Blue = Color.Hex("#2563EB");
    public static readonly Color BlueEdge = Color.Hex("#1A47A8");
    public static readonly Color Slate = Color.Hex("#4A5170");
    public static readonly Color SlateEdge = Color.Hex("#343A52");
    public static readonly Color Orange = Color.Hex("#C2410C");
    public static readonly Color OrangeEdge = Color.Hex("#8A2E08");
    public static readonly Color Red = Color.Hex("#DC2626");
    /// <summary>A link's text, on the light rows.</summary>
    public static readonly Color Link = Color.Hex("#1D4ED8");

    // Switches: white on the green "on", ink on the pale "off".
    public static readonly Color SwitchOn = Color.Hex("#15803D");
    public static readonly Color SwitchOff = Color.Hex("#CBD2E6");
    public static readonly Color SwitchOffText = Color.Hex("#343A66");
    public static readonly Color Knob = Color.White;
    public static readonly Color KnobEdge = Color.Hex("#9AA3C2");

    // The quality choice: the chosen segment indigo with white, the others ink on the track.
    public static readonly Color Track = Color.Hex("#DDE2F3");
    public static readonly Color Chosen = Color.Hex("#3E49CF");

    // Icon discs.
    public static readonly Color MusicDisc = Color.Hex("#8B5CF6");
    public static readonly Color SoundDisc = Color.Hex("#F59E0B");
    public static readonly Color VibrationDisc = Color.Hex("#EC4899");
    public static readonly Color DataDisc = Color.Hex("#0EA5E9");
    public static readonly Color QualityDisc = Color.Hex("#10B981");
    public static readonly Color PrivacyDisc = Color.Hex("#3E49CF");
    public static readonly Color OfflineDisc = Color.Hex("#EA580C");

    // Bricks and their darker edges, for the loading screen's stacks.
    public static readonly Color[] Bricks = { Color.Hex("#F97316"), Color.Hex("#EF4444"), Color.Hex("#FACC15"), Color.Hex("#22C55E"), Color.Hex("#38BDF8") };

    public static Color Darker(Color c, float k = 0.72f) => new(c.R * k, c.G * k, c.B * k, c.A);
}
