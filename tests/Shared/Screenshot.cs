using Raylib_cs;

/// <summary>A frame read back from the window, kept in memory so it outlives the window.</summary>
public sealed class Screenshot
{
    public readonly record struct Pixel(int R, int G, int B)
    {
        public override string ToString() => $"({R},{G},{B})";
    }

    readonly byte[] rgba;

    Screenshot(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        this.rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    internal static unsafe Screenshot From(Image image)
    {
        Assert.True(image.Width > 0 && image.Height > 0, "the frame could not be read back");
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var bytes = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        return new Screenshot(image.Width, image.Height, bytes);
    }

    public Pixel this[int x, int y]
    {
        get
        {
            if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
                throw new ArgumentOutOfRangeException(nameof(x), $"({x},{y}) lies outside the {Width}x{Height} frame");
            int i = (y * Width + x) * 4;
            return new Pixel(rgba[i], rgba[i + 1], rgba[i + 2]);
        }
    }

    /// <summary>How many pixels on a grid of <paramref name="step"/> match.</summary>
    public int Count(Func<Pixel, bool> match, int step)
    {
        int n = 0;
        for (int y = 0; y < Height; y += step)
            for (int x = 0; x < Width; x += step)
                if (match(this[x, y])) n++;
        return n;
    }

    /// <summary>Distinct colours on a grid of <paramref name="step"/>, each channel cut to five bits.</summary>
    public int Colours(int step)
    {
        var seen = new HashSet<int>();
        for (int y = 0; y < Height; y += step)
            for (int x = 0; x < Width; x += step)
            {
                var c = this[x, y];
                seen.Add((c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3));
            }
        return seen.Count;
    }

    /// <summary>Mean brightness (0..1) of a region given in fractions of the frame, sampled every third pixel.</summary>
    public float Brightness(float x0, float x1, float y0, float y1)
    {
        double sum = 0;
        int n = 0;
        for (int y = (int)(y0 * Height); y < (int)(y1 * Height); y += 3)
            for (int x = (int)(x0 * Width); x < (int)(x1 * Width); x += 3)
            {
                var c = this[x, y];
                sum += (c.R + c.G + c.B) / (3.0 * 255.0);
                n++;
            }
        return n == 0 ? 0f : (float)(sum / n);
    }

    /// <summary>Asserts the pixel is within <paramref name="tolerance"/> of a colour on every channel.</summary>
    public void AssertNear(int x, int y, int r, int g, int b, int tolerance = 8)
    {
        var c = this[x, y];
        Assert.True(Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance,
            $"pixel ({x},{y}): expected about ({r},{g},{b}), got {c}");
    }
}
