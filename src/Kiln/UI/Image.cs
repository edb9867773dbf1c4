/*
 * Draws a widget as a tinted sprite or a plain shape, cut down to a fraction when the type is
 * Filled. Draw settles colour, screen rectangle and fill first, then takes either the sprite
 * branch, which returns, or the shape switch. Linear fills shrink the rectangle through
 * LinearRect, while radial ones build a fan in RadialFan or sweep a ring's angles. Sizes given in
 * units are multiplied by the pixel scale before they reach the painter.
 */
using System.Numerics;

namespace Kiln.UI;

/// <summary>
/// A coloured picture: a sprite, or without one a rectangle (rounded by <see cref="CornerRadius"/>), ellipse or
/// ring. Filled images show only <see cref="FillAmount"/> of themselves (loading bars, clock rings).
/// </summary>
public class Image : Widget
{
    public UiSprite? Sprite;
    public ImageType Type = ImageType.Simple;
    public ImageShape Shape = ImageShape.Rectangle;
    /// <summary>Corner radius in units for sprite-less rectangles.</summary>
    public float CornerRadius;
    /// <summary>Ring thickness in units (<see cref="ImageShape.Ring"/>).</summary>
    public float RingThickness = 20f;
    public FillMethod FillMethod = FillMethod.Horizontal;
    public float FillAmount = 1f;
    /// <summary>
    /// For linear fills 1 means from the right or the top, and other values mean from the left or
    /// the bottom. For radial fills it counts quarter turns, so 1 starts at 90 degrees.
    /// </summary>
    public int FillOrigin;
    public bool FillClockwise = true;
    /// <summary>Keeps the sprite's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect;
    /// <summary>Outline in units drawn inside the edge; 0 for none.</summary>
    public float OutlineWidth;
    public Color OutlineColor = new(0f, 0f, 0f, 0.25f);
    /// <summary>Source rectangle in sprite pixels; empty means the whole sprite.</summary>
    public Rect SourceRect;

    /// <summary>
    /// Scratch points for RadialFan, reused by each draw. A full turn needs seven: the hub, the
    /// start, four corners and the end.
    /// </summary>
    [NonCloned] readonly Vector2[] fan = new Vector2[8];

    protected internal override void Draw(UiPainter painter)
    {
        var c = FinalColor;
        if (c.A <= 0f) return;
        var ui = Rect;
        var r = ui.ScreenRect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        // The smaller of the two scales, so corners, rings and borders keep one thickness in both
        // directions under uneven scaling.
        float unit = MathF.Min(ui.PixelScale.X, ui.PixelScale.Y);
        float fill = Math.Clamp(FillAmount, 0f, 1f);
        bool filled = Type == ImageType.Filled;
        if (filled && fill <= 0f) return;

        if (Sprite != null)
        {
            // Fitting comes before the fill is applied, so the fraction is taken of the visible
            // picture and not of the empty margins.
            if (PreserveAspect) r = Fit(r, Sprite.Width, Sprite.Height);
            var src = SourceRect.Width > 0 && SourceRect.Height > 0 ? SourceRect : new Rect(0, 0, Sprite.Width, Sprite.Height);
            if (filled && FillMethod == FillMethod.Radial && fill < 1f)
            {
                int n = RadialFan(fill, FillOrigin, FillClockwise, fan);
                painter.Fan(Sprite, r, fan.AsSpan(0, n), c);
            }
            else if (filled && fill < 1f)
            {
                LinearFill(r, src, fill, out var dr, out var sr);
                painter.Sprite(Sprite, sr, dr, c);
            }
            else if (Type == ImageType.Sliced && Sprite.Border != Vector4.Zero) DrawSliced(painter, Sprite, src, r, c, unit);
            else painter.Sprite(Sprite, src, r, c, ui.Rotation, ui.Pivot);
            // Shape, corner radius and outline apply only without a sprite.
            return;
        }

        switch (Shape)
        {
            case ImageShape.Ring:
            {
                var center = r.Center;
                float outer = MathF.Min(r.Width, r.Height) * 0.5f;
                float inner = MathF.Max(0f, outer - RingThickness * unit);
                float sweep = filled && FillMethod == FillMethod.Radial ? fill * 360f : 360f;
                float start = FillOrigin * 90f;
                // The lower angle is passed first in both directions. With origin 1 and a quarter
                // filled, clockwise covers 90 to 180 and the other way 0 to 90.
                if (FillClockwise) painter.Ring(center, inner, outer, start, start + sweep, c);
                else painter.Ring(center, inner, outer, start - sweep, start, c);
                break;
            }
            case ImageShape.Ellipse:
                if (filled && FillMethod == FillMethod.Radial && fill < 1f)
                {
                    float start = FillOrigin * 90f, sweep = fill * 360f;
                    var center = r.Center;
                    float rad = MathF.Min(r.Width, r.Height) * 0.5f;
                    // An inner radius of 0 turns the ring into a pie slice.
                    if (FillClockwise) painter.Ring(center, 0f, rad, start, start + sweep, c);
                    else painter.Ring(center, 0f, rad, start - sweep, start, c);
                }
                else painter.FillEllipse(r.Center, new Vector2(r.Width * 0.5f, r.Height * 0.5f), c);
                break;
            default:
                if (filled && FillMethod == FillMethod.Radial && fill < 1f)
                {
                    int n = RadialFan(fill, FillOrigin, FillClockwise, fan);
                    painter.Fan(null, r, fan.AsSpan(0, n), c);
                    break;
                }
                if (filled && fill < 1f) r = LinearRect(r, fill);
                float radius = CornerRadius * unit;
                painter.FillRect(r, c, radius, ui.Rotation, ui.Pivot);
                if (OutlineWidth > 0f)
                {
                    var oc = OutlineColor;
                    // OutlineColor is not part of FinalColor, so the widget's fading has to be
                    // applied to it here.
                    oc.A *= DrawAlpha;
                    painter.StrokeRect(r, oc, OutlineWidth * unit, radius);
                }
                break;
        }
    }

    /// <summary>
    /// Keeps the fraction of the rectangle that touches the origin edge. A 200 wide rectangle at
    /// 0.25 becomes 50 wide, at the left, or at the right for origin 1.
    /// </summary>
    Rect LinearRect(Rect r, float fill)
    {
        if (FillMethod == FillMethod.Vertical)
        {
            float h = r.Height * fill;
            return FillOrigin == 1 ? new Rect(r.X, r.Y, r.Width, h) : new Rect(r.X, r.YMax - h, r.Width, h);
        }
        float w = r.Width * fill;
        return FillOrigin == 1 ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
    }

    /// <summary>
    /// Cuts the source by the same fraction and from the same edge as the target, so the picture is
    /// uncovered and not squashed.
    /// </summary>
    void LinearFill(Rect r, Rect src, float fill, out Rect dst, out Rect srcOut)
    {
        dst = LinearRect(r, fill);
        if (FillMethod == FillMethod.Vertical)
        {
            float h = src.Height * fill;
            srcOut = FillOrigin == 1 ? new Rect(src.X, src.Y, src.Width, h) : new Rect(src.X, src.YMax - h, src.Width, h);
        }
        else
        {
            float w = src.Width * fill;
            srcOut = FillOrigin == 1 ? new Rect(src.XMax - w, src.Y, w, src.Height) : new Rect(src.X, src.Y, w, src.Height);
        }
    }

    /// <summary>
    /// Centres the largest rectangle of the sprite's proportions inside r. A square sprite in 400
    /// by 100 becomes 100 by 100, moved 150 to the right.
    /// </summary>
    static Rect Fit(Rect r, int w, int h)
    {
        float aspect = (float)w / h;
        if (r.Width / r.Height > aspect)
        {
            float nw = r.Height * aspect;
            return new Rect(r.X + (r.Width - nw) * 0.5f, r.Y, nw, r.Height);
        }
        float nh = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - nh) * 0.5f, r.Width, nh);
    }

    static void DrawSliced(UiPainter p, UiSprite s, Rect src, Rect r, Color c, float unit)
    {
        var b = s.Border;
        // Borders are authored in sprite pixels and shown at one unit per pixel, shrunk if the rectangle is small.
        float l = b.X * unit, t = b.Y * unit, rr = b.Z * unit, bt = b.W * unit;
        // Opposite borders shrink by one factor, so they meet without overlapping: two borders of
        // 40 in a width of 60 are scaled by 0.75 to 30 each.
        float kx = l + rr > r.Width ? r.Width / (l + rr) : 1f;
        float ky = t + bt > r.Height ? r.Height / (t + bt) : 1f;
        l *= kx; rr *= kx; t *= ky; bt *= ky;
        // Four cut lines per axis bound three columns and three rows. Target and source use the
        // same indices, so each corner keeps its border size and the middle takes up the rest.
        Span<float> dx = stackalloc float[] { r.X, r.X + l, r.XMax - rr, r.XMax };
        Span<float> dy = stackalloc float[] { r.Y, r.Y + t, r.YMax - bt, r.YMax };
        Span<float> sx = stackalloc float[] { src.X, src.X + b.X, src.XMax - b.Z, src.XMax };
        Span<float> sy = stackalloc float[] { src.Y, src.Y + b.Y, src.YMax - b.W, src.YMax };
        for (int yi = 0; yi < 3; yi++)
            for (int xi = 0; xi < 3; xi++)
            {
                var d = new Rect(dx[xi], dy[yi], dx[xi + 1] - dx[xi], dy[yi + 1] - dy[yi]);
                var sr = new Rect(sx[xi], sy[yi], sx[xi + 1] - sx[xi], sy[yi + 1] - sy[yi]);
                // Patches without area are skipped, such as a side with no border or a middle
                // squeezed to nothing.
                if (d.Width > 0f && d.Height > 0f && sr.Width > 0f && sr.Height > 0f) p.Sprite(s, sr, d, c);
            }
    }

    /// <summary>
    /// The part of the unit square swept from an origin edge's middle by <paramref name="fill"/> of a turn,
    /// as a fan (hub first) in 0..1 coordinates, Y down. Returns the point count.
    /// </summary>
    public static int RadialFan(float fill, int origin, bool clockwise, Span<Vector2> points)
    {
        // The span must hold at least three points, and seven for a full turn. A quarter clockwise
        // from origin 0 gives the hub, (0.5, 0), the corner (1, 0) and the end (1, 0.5).
        fill = Math.Clamp(fill, 0f, 1f);
        // The mask wraps the origin into 0 to 3, so 5 acts as 1 and -1 as 3.
        float start = (origin & 3) * 90f;
        float sweep = fill * 360f * (clockwise ? 1f : -1f);
        int n = 0;
        points[n++] = new Vector2(0.5f, 0.5f);
        points[n++] = OnSquare(start);
        // Corners sit at 45 + k*90 degrees; add the ones strictly inside the sweep, in order.
        float end = start + sweep;
        if (clockwise)
        {
            float corner = MathF.Floor((start - 45f) / 90f) * 90f + 45f + 90f;
            // The small margin keeps a corner from being added twice when the sweep ends on it, as
            // at a fill of 0.125. The length check leaves room for the end point.
            for (; corner < end - 1e-3f && n < points.Length - 1; corner += 90f) points[n++] = OnSquare(corner);
        }
        else
        {
            float corner = MathF.Ceiling((start - 45f) / 90f) * 90f + 45f - 90f;
            for (; corner > end + 1e-3f && n < points.Length - 1; corner -= 90f) points[n++] = OnSquare(corner);
        }
        points[n++] = OnSquare(end);
        return n;
    }

    /// <summary>
    /// Angle 0 points up and grows clockwise, since Y runs down. Dividing by the larger component
    /// pushes the point from the circle out to the square's edge, so 45 degrees lands on (1, 0).
    /// That component is at least about 0.7, so it cannot be zero.
    /// </summary>
    static Vector2 OnSquare(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f, 0.5f) + d * (0.5f / m);
    }
}
