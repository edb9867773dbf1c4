using System.Numerics;
using Kiln;
using Kiln.UI;

namespace Farrowdale.Utils;

/// <summary>
/// A loading circle of dots fading round the ring, turned by its rectangle's rotation (give it an
/// <see cref="AutoRotate"/>). With 12 dots and 30-degree steps the bright dot walks one place per step.
/// </summary>
public sealed class LoadingSpinner : Widget
{
    public int Dots = 12;
    /// <summary>Dot radius as a fraction of the circle's radius.</summary>
    public float DotSize = 0.16f;
    /// <summary>Alpha of the faintest dot; the brightest has the colour's alpha.</summary>
    public float TailAlpha = 0.15f;

    public LoadingSpinner() { RaycastTarget = false; }

    protected override void Draw(UiPainter painter)
    {
        var c = FinalColor;
        if (c.A <= 0f || Dots <= 0) return;
        var r = Rect.ScreenRect;
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        if (radius <= 0f) return;
        float dot = radius * DotSize;
        float ring = radius - dot;
        var center = r.Center;
        float turn = Rect.Rotation * MathF.PI / 180f;
        for (int i = 0; i < Dots; i++)
        {
            // Dot 0 is the head; the others trail behind it anticlockwise and fade.
            float a = turn - i * (2f * MathF.PI / Dots) - MathF.PI / 2f;
            var p = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * ring;
            float k = 1f - (float)i / Dots;
            var dc = c.WithAlpha(c.A * (TailAlpha + (1f - TailAlpha) * k));
            float size = dot * (0.7f + 0.3f * k);
            painter.FillEllipse(p, new Vector2(size, size), dc);
        }
    }
}
