/*
 * Paints shapes onto a float RGBA canvas and converts it to a byte texture at the end. Callers
 * pass a distance function, usually a lambda over the static shape helpers, and the painting
 * methods sample it at each pixel centre, turn distance into coverage and blend over what is
 * there. Call order is therefore layer order, and ToTexture takes the canvas as it stands at that
 * moment. Y points down throughout.
 */
using System.Numerics;

namespace Kiln.Rendering;

/// <summary>
/// Tiny CPU painter over signed distance shapes (negative inside, in pixels), anti-aliased by coverage.
/// Builds the code-made icons once at start-up.
/// </summary>
public sealed class IconPainter
{
    /// <summary>
    /// Straight (not premultiplied) RGBA, row by row from the top; starts fully clear.
    /// </summary>
    readonly Vector4[] px;

    public IconPainter(int width, int height)
    {
        Width = width;
        Height = height;
        px = new Vector4[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Paints <paramref name="color"/> where <paramref name="sdf"/> is inside, over what is there.</summary>
    public void Fill(Func<Vector2, float> sdf, Color color, float soften = 0f)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = sdf(p);
                // The edge itself (d = 0) gets half coverage, and the ramp is one pixel wide, or
                // soften pixels wide. With soften 28, a circle of radius 4 reaches only 0.5 + 4/28
                // = 0.64 at its centre and fades out 14 pixels beyond its edge.
                float cov = soften > 0 ? Math.Clamp(0.5f - d / soften, 0f, 1f) : Math.Clamp(0.5f - d, 0f, 1f);
                if (cov <= 0f) continue;
                float a = color.A * cov;
                ref var dst = ref px[y * Width + x];
                // Straight-alpha "over".
                float outA = a + dst.W * (1 - a);
                // A clear colour over a clear pixel would divide by zero below.
                if (outA <= 0) continue;
                var rgb = (new Vector3(color.R, color.G, color.B) * a + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1 - a)) / outA;
                dst = new Vector4(rgb, outA);
            }
    }

    /// <summary>Fills and draws a dark outline of <paramref name="outline"/> pixels around the shape.</summary>
    public void FillOutlined(Func<Vector2, float> sdf, Color color, Color outlineColor, float outline)
    {
        // Subtracting from the distance grows the shape by that many pixels. The larger shape goes
        // first so the fill then covers all but its rim.
        Fill(p => sdf(p) - outline, outlineColor);
        Fill(sdf, color);
    }

    /// <summary>Vertical light-to-dark shading inside a shape: top gets <paramref name="top"/>, bottom <paramref name="bottom"/>.</summary>
    public void Gradient(Func<Vector2, float> sdf, Color top, Color bottom, float y0, float y1)
    {
        for (int y = 0; y < Height; y++)
        {
            // The floor of 1 keeps the division valid when y0 and y1 coincide.
            var c = Color.Lerp(top, bottom, (y + 0.5f - y0) / MathF.Max(1f, y1 - y0));
            for (int x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float cov = Math.Clamp(0.5f - sdf(p), 0f, 1f);
                if (cov <= 0f) continue;
                ref var dst = ref px[y * Width + x];
                float a = c.A * cov;
                float outA = a + dst.W * (1 - a);
                var rgb = (new Vector3(c.R, c.G, c.B) * a + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1 - a)) / MathF.Max(outA, 1e-6f);
                dst = new Vector4(rgb, outA);
            }
        }
    }

    public Texture ToTexture(string name)
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < px.Length; i++)
        {
            var v = Vector4.Clamp(px[i], Vector4.Zero, Vector4.One);
            // Adding 0.5 makes the truncating cast round to nearest: 0.5 becomes 128.
            bytes[i * 4] = (byte)(v.X * 255 + 0.5f);
            bytes[i * 4 + 1] = (byte)(v.Y * 255 + 0.5f);
            bytes[i * 4 + 2] = (byte)(v.Z * 255 + 0.5f);
            bytes[i * 4 + 3] = (byte)(v.W * 255 + 0.5f);
        }
        return new Texture(name, Width, Height, bytes);
    }

    // ---- distance functions ----

    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>
    /// Thickness straddles the radius: r 20 with thickness 6 is inside from 17 to 23.
    /// </summary>
    public static float Ring(Vector2 p, Vector2 c, float r, float thickness) => MathF.Abs(Vector2.Distance(p, c) - r) - thickness * 0.5f;

    public static float RoundedBox(Vector2 p, Vector2 c, Vector2 half, float r)
    {
        // Shrinks the box by r, and the final subtraction grows it back with round corners, so
        // half is the full outer half-size.
        var q = Vector2.Abs(p - c) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        // Clamping to the two ends gives the line round caps.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / ba.LengthSquared(), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    /// <summary>Signed distance to a simple polygon (any winding).</summary>
    public static float Polygon(Vector2 p, Vector2[] v)
    {
        // Distances stay squared in the loop, so one root at the end is enough.
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            // Flips the sign for each edge that a horizontal ray from p crosses; an odd count
            // means inside. Testing upward and downward edges alike makes winding irrelevant, and
            // pairing >= with < counts a shared corner once.
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>The corners of a star around <paramref name="c"/>, outer and inner radii alternating, first point up.</summary>
    public static Vector2[] StarPoints(Vector2 c, float outer, float inner, int points)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            // Starts at -90 degrees, which is up with Y down. Five points give ten corners, 36
            // degrees apart.
            float a = -MathF.PI / 2 + MathF.PI * i / points;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return v;
    }

    public static float Union(float a, float b) => MathF.Min(a, b);
    /// <summary>
    /// Negating b swaps its inside and outside, so only points in a and outside b stay negative.
    /// </summary>
    public static float Subtract(float a, float b) => MathF.Max(a, -b);
}
