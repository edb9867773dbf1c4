namespace Kiln.Rendering;

/// <summary>
/// An RGBA8 image kept on the CPU (rows top to bottom) and uploaded to the GPU on first draw. Headless
/// code can make and read textures freely; only drawing needs the window.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture size must be positive");
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException($"Texture '{name}': {Pixels.Length} bytes for {width}x{height}");
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the top. Call <see cref="MarkChanged"/> after editing.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bilinear filtering (true) or nearest (false).</summary>
    public bool Smooth { get; set; } = true;

    public int Version { get; private set; }
    public void MarkChanged() => Version++;

    internal uint GpuId;
    internal int GpuVersion = -1;
    internal int GpuGeneration = -1;

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R); Pixels[i + 1] = ToByte(c.G); Pixels[i + 2] = ToByte(c.B); Pixels[i + 3] = ToByte(c.A);
    }

    static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    /// <summary>
    /// The GPU texture as raylib sees it (for the UI layer inside Kiln). Uploads or refreshes on demand;
    /// needs the window's GL context.
    /// </summary>
    internal Raylib_cs.Texture2D GetGpuTexture()
    {
        Gpu.GpuUploads.EnsureTexture(this);
        return new Raylib_cs.Texture2D { Id = GpuId, Width = Width, Height = Height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
    }

    public override string ToString() => $"Texture({Name}, {Width}x{Height})";
}
