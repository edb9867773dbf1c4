using Kiln.Rendering;
using Kiln.UI;

/// <summary>The game's icons as UI pictures (the same paintings the world and the HUD use), made once each.</summary>
public static class GameUiIcons
{
    static readonly Lazy<UiSprite> coin = new(() => From(GameIcons.Coin));
    static readonly Lazy<UiSprite> adBadge = new(() => From(GameIcons.AdBadge));
    static readonly Lazy<UiSprite> star = new(() => From(GameIcons.Star));

    public static UiSprite Coin => coin.Value;
    public static UiSprite AdBadge => adBadge.Value;
    public static UiSprite Star => star.Value;

    static UiSprite From(Sprite sprite)
    {
        var t = sprite.Texture;
        var s = sprite.Source;
        int w = (int)s.Width, h = (int)s.Height, x0 = (int)s.X, y0 = (int)s.Y;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            Buffer.BlockCopy(t.Pixels, ((y0 + y) * t.Width + x0) * 4, px, y * w * 4, w * 4);
        return UiSprite.FromPixels(sprite.Name, w, h, px);
    }
}
