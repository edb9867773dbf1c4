namespace Kiln.UI;

/// <summary>
/// A picture widgets can show: either CPU pixels (RGBA, row 0 at the top) generated in code and uploaded on first
/// draw, or a texture that already lives on the GPU (given by its id and size, e.g. one the renderer made).
/// <see cref="Border"/> (left, top, right, bottom, in source pixels) marks the edges kept unstretched in 9-slice drawing.
/// </summary>
public sealed class UiSprite
{
    UiSprite(string name, int width, int height, byte[]? pixels, uint textureId)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
        TextureId = textureId;
    }

    public string Name { get; }
    public int Width { get; internal set; }
    public int Height { get; internal set; }
    /// <summary>RGBA bytes, or null for a GPU texture.</summary>
    public byte[]? Pixels { get; }
    /// <summary>GPU texture id; 0 until the painter uploads CPU pixels.</summary>
    public uint TextureId { get; internal set; }
    /// <summary>Bumped when <see cref="Pixels"/> change, so the painter uploads again.</summary>
    public int Version { get; private set; }
    internal int UploadedVersion = -1;
    public System.Numerics.Vector4 Border;
    /// <summary>Smooth (bilinear) sampling; off for pixel art.</summary>
    public bool Smooth = true;
    /// <summary>The texture's rows run bottom-up (a GPU render target): drawn flipped so it shows upright.</summary>
    public bool FlipY;

    public static UiSprite FromPixels(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A sprite needs a positive size");
        if (rgba.Length < width * height * 4) throw new ArgumentException($"Sprite '{name}' needs {width * height * 4} bytes, got {rgba.Length}");
        return new UiSprite(name, width, height, rgba, 0);
    }

    /// <summary>Wraps a texture someone else owns (a raylib Texture2D's id, width and height).</summary>
    public static UiSprite FromTexture(string name, uint textureId, int width, int height) =>
        new(name, Math.Max(1, width), Math.Max(1, height), null, textureId);

    /// <summary>Call after editing <see cref="Pixels"/>.</summary>
    public void MarkChanged() => Version++;
}
