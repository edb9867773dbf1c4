using System.Numerics;

/// <summary>
/// The window icon: the game's spotted egg, painted from shapes at any size (so it is crisp at 16 pixels and at
/// 128), lit from the top left, with a dark outline that keeps it readable on light and dark task bars.
/// </summary>
public static class EggIcon
{
    const float CenterX = 0.5f, CenterY = 0.53f, RadiusX = 0.35f, RadiusY = 0.44f;
    // Narrows the top and widens the bottom, which turns an ellipse into an egg.
    const float Taper = 0.17f;

    static readonly Vector3 Shell = new(0.99f, 0.97f, 0.92f);
    static readonly Vector3 SpotColor = new(0.22f, 0.52f, 0.96f);
    static readonly Vector3 Outline = new(0.16f, 0.20f, 0.32f);
    static readonly (float X, float Y, float R)[] Spots =
    {
        (0.40f, 0.40f, 0.070f), (0.62f, 0.56f, 0.085f), (0.42f, 0.72f, 0.060f), (0.60f, 0.30f, 0.045f), (0.30f, 0.58f, 0.040f),
    };

    /// <summary>RGBA pixels (straight alpha), rows from the top, of a square of side <paramref name="size"/>.</summary>
    public static byte[] Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var pixels = new byte[size * size * 4];
        float outline = MathF.Max(1.2f / size, 0.045f);
        var light = Vector3.Normalize(new Vector3(-0.5f, -0.65f, 0.6f));
        const int S = 4; // samples per side of a pixel
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                Vector3 sum = Vector3.Zero;
                float cover = 0f;
                for (int sy = 0; sy < S; sy++)
                    for (int sx = 0; sx < S; sx++)
                    {
                        float u = (px + (sx + 0.5f) / S) / size, v = (py + (sy + 0.5f) / S) / size;
                        float d = EggDistance(u, v);
                        if (d > 1f) continue;
                        cover += 1f;
                        // Depth of the border in unit lengths: the outline is a band of fixed width inside the edge.
                        float edge = (1f - d) * RadiusX;
                        if (edge < outline) { sum += Outline; continue; }
                        sum += ShellColor(u, v, light);
                    }
                int o = (py * size + px) * 4;
                if (cover == 0f) continue;
                var c = sum / cover;
                pixels[o] = ToByte(c.X);
                pixels[o + 1] = ToByte(c.Y);
                pixels[o + 2] = ToByte(c.Z);
                pixels[o + 3] = ToByte(cover / (S * S));
            }
        return pixels;
    }

    /// <summary>0 at the egg's centre, 1 on its edge, above 1 outside.</summary>
    static float EggDistance(float u, float v)
    {
        float y = (v - CenterY) / RadiusY;
        float x = (u - CenterX) / (RadiusX * (1f + Taper * y));
        return MathF.Sqrt(x * x + y * y);
    }

    static Vector3 ShellColor(float u, float v, Vector3 light)
    {
        float y = (v - CenterY) / RadiusY;
        float x = (u - CenterX) / (RadiusX * (1f + Taper * y));
        float z = MathF.Sqrt(MathF.Max(0f, 1f - x * x - y * y));
        var n = new Vector3(x, y, z);
        float diffuse = MathF.Max(0f, Vector3.Dot(n, light));
        float shine = MathF.Pow(MathF.Max(0f, Vector3.Dot(Vector3.Reflect(-light, n), Vector3.UnitZ)), 24f);
        var baseColor = Shell;
        foreach (var (sx, sy, r) in Spots)
        {
            float dx = u - sx, dy = v - sy;
            if (dx * dx + dy * dy <= r * r) { baseColor = SpotColor; break; }
        }
        var lit = baseColor * (0.62f + 0.38f * diffuse) + new Vector3(0.5f * shine);
        return Vector3.Clamp(lit, Vector3.Zero, Vector3.One);
    }

    static byte ToByte(float f) => (byte)(Math.Clamp(f, 0f, 1f) * 255f + 0.5f);
}
