using System.Numerics;

namespace Kiln.UI;

/// <summary>Small icons drawn in code for the UI until (and besides) the renderer's icon set: a coin and a soft dot.</summary>
public static class UiIcons
{
    static readonly object Gate = new();
    static UiSprite? coin, dot;

    /// <summary>A gold coin with a rim and a raised star-like mark, 96 px.</summary>
    public static UiSprite Coin { get { lock (Gate) return coin ??= MakeCoin(96); } }

    /// <summary>A white disc with a soft edge, 64 px.</summary>
    public static UiSprite Dot { get { lock (Gate) return dot ??= MakeDot(64); } }

    static UiSprite MakeCoin(int n)
    {
        var px = new byte[n * n * 4];
        var rim = Color.Hex("#E0A21B");
        var face = Color.Hex("#FFD23F");
        var shine = Color.Hex("#FFF1A8");
        var mark = Color.Hex("#F2B526");
        float r = n * 0.5f - 1f;
        var c = new Vector2(n * 0.5f, n * 0.5f);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) - c;
                float d = p.Length();
                float cover = Math.Clamp(r - d + 0.5f, 0f, 1f);
                if (cover <= 0f) continue;
                Color col;
                if (d > r * 0.8f) col = rim;
                else
                {
                    // Light from the top-left.
                    float lit = Math.Clamp(0.5f - (p.X + p.Y) / (2.2f * r), 0f, 1f);
                    col = Color.Lerp(face, shine, lit * 0.6f);
                    if (InStar(p / (r * 0.55f))) col = Color.Lerp(mark, rim, 0.25f);
                }
                Put(px, n, x, y, col, cover);
            }
        return UiSprite.FromPixels("coin", n, n, px);
    }

    static bool InStar(Vector2 p)
    {
        // A five-pointed star as a polar radius limit.
        float a = MathF.Atan2(p.X, -p.Y);
        float k = MathF.Abs(((a / (2f * MathF.PI / 5f)) % 1f + 1f) % 1f - 0.5f) * 2f;
        float limit = 0.45f + 0.55f * k * k;
        return p.Length() < limit * 0.95f;
    }

    static UiSprite MakeDot(int n)
    {
        var px = new byte[n * n * 4];
        float r = n * 0.5f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float d = new Vector2(x + 0.5f - r, y + 0.5f - r).Length() / r;
                float a = Math.Clamp((1f - d) * 3f, 0f, 1f);
                Put(px, n, x, y, Color.White, a);
            }
        return UiSprite.FromPixels("dot", n, n, px);
    }

    static void Put(byte[] px, int n, int x, int y, Color c, float alpha)
    {
        int o = (y * n + x) * 4;
        px[o] = (byte)(Math.Clamp(c.R, 0f, 1f) * 255f);
        px[o + 1] = (byte)(Math.Clamp(c.G, 0f, 1f) * 255f);
        px[o + 2] = (byte)(Math.Clamp(c.B, 0f, 1f) * 255f);
        px[o + 3] = (byte)(Math.Clamp(alpha * c.A, 0f, 1f) * 255f);
    }
}
