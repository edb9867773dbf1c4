using Kiln;

/// <summary>
/// The shop's colours. Every label colour is paired with the surface it sits on and clears a 4.5:1 contrast there:
/// white on the deep indigo and the strong button colours, dark ink on the light cards and pills.
/// </summary>
public static class ShopStyle
{
    public static readonly Color Background = Color.Hex("#3E49CF");
    public static readonly Color BackgroundDeep = Color.Hex("#2C3599");
    public static readonly Color Stage = Color.Hex("#5966E8");
    public static readonly Color StageGlow = Color.Hex("#7E89FF");
    public static readonly Color StageFloor = Color.Hex("#3A44B8");

    public static readonly Color TitleText = Color.White;
    public static readonly Color Outline = Color.Hex("#1B2166");

    public static readonly Color CoinPill = Color.Hex("#1E2570");
    public static readonly Color CoinText = Color.White;

    public static readonly Color BackButton = Color.White;
    public static readonly Color BackGlyph = Color.Hex("#2C3599");

    public static readonly Color TabIdle = Color.Hex("#232B85");
    public static readonly Color TabIdleText = Color.Hex("#C9CEFF");
    public static readonly Color TabOn = Color.White;
    public static readonly Color TabOnText = Color.Hex("#2C3599");

    public static readonly Color FreeCoins = Color.Hex("#15803D");
    public static readonly Color FreeCoinsEdge = Color.Hex("#0E5A2B");
    public static readonly Color FreeCoinsText = Color.White;

    public static readonly Color CardLocked = Color.Hex("#DDE1F3");
    public static readonly Color CardOwned = Color.White;
    public static readonly Color CardEdge = Color.Hex("#B7BEE3");
    public static readonly Color Selected = Color.Hex("#22C55E");

    public static readonly Color PriceAffordable = Color.Hex("#15803D");
    public static readonly Color PriceAffordableText = Color.White;
    public static readonly Color PriceShort = Color.Hex("#C4CAE6");
    public static readonly Color PriceShortText = Color.Hex("#343A66");
    public static readonly Color PriceAd = Color.Hex("#C2410C");
    public static readonly Color PriceAdText = Color.White;

    public static readonly Color OwnedText = Color.Hex("#4A5080");
    public static readonly Color EquippedPill = Color.Hex("#15803D");
    public static readonly Color EquippedText = Color.White;
    public static readonly Color NewBadge = Color.Hex("#DC2626");
    public static readonly Color NewBadgeText = Color.White;

    /// <summary>The unlit dark shape a skin shows until it is bought.</summary>
    public static readonly Color Silhouette = Color.Hex("#5B6391");
}
