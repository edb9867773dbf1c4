using System.Runtime.CompilerServices;
using Kiln.Rendering;
using Kiln.UI;

/// <summary>The game's icons as UI pictures (coin, ad badge, lock …), made once per icon from its painted pixels.</summary>
public static class GameUiSprites
{
    static readonly ConditionalWeakTable<Sprite, UiSprite> Made = new();

    public static UiSprite Coin => For(GameIcons.Coin);
    public static UiSprite AdBadge => For(GameIcons.AdBadge);
    public static UiSprite Lock => For(GameIcons.Lock);
    public static UiSprite Key => For(GameIcons.Key);

    /// <summary>The UI picture of <paramref name="sprite"/>'s part of its texture.</summary>
    public static UiSprite For(Sprite sprite) => Made.GetValue(sprite, static s =>
    {
        var tex = s.Texture;
        int x0 = (int)s.Source.X, y0 = (int)s.Source.Y;
        int w = Math.Max(1, (int)s.Source.Width), h = Math.Max(1, (int)s.Source.Height);
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            Array.Copy(tex.Pixels, ((y0 + y) * tex.Width + x0) * 4, px, y * w * 4, w * 4);
        return UiSprite.FromPixels(s.Name, w, h, px);
    });
}
