using Kiln;
using Kiln.Rendering;
using Kiln.UI;

/// <summary>
/// The game's painted icons as widget pictures. Kept per running game: a picture's texture belongs to the window
/// that uploaded it, and every window (every test's) has its own.
/// </summary>
public static class HudSprites
{
    sealed class Cache { public readonly Dictionary<int, UiSprite> ById = new(); }

    static readonly EngineLocal<Cache> Caches = new(static _ => new Cache());

    public static UiSprite Of(Sprite sprite)
    {
        var cache = Caches.Current.ById;
        if (cache.TryGetValue(sprite.Id, out var ui)) return ui;
        var tex = sprite.Texture;
        ui = UiSprite.FromPixels(sprite.Name, tex.Width, tex.Height, tex.Pixels);
        ui.Border = sprite.Border;
        cache[sprite.Id] = ui;
        return ui;
    }

    /// <summary>A picture loaded by resource name ("Icons/Coin"), or null (logged by the loader) when there is none.</summary>
    public static UiSprite? Load(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var sprite = Assets.Load<Sprite>(path);
        return sprite == null ? null : Of(sprite);
    }
}
