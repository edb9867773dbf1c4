using System.Numerics;

namespace Kiln.UI;

/// <summary>
/// A text label. The laid-out glyphs are cached and rebuilt only when the string, the size, the rectangle's size
/// or a layout setting changes, so a HUD that sets the same text every frame costs nothing. Sizes are canvas units.
/// Code points the face lacks are drawn from the CJK fallback face when one is installed.
/// </summary>
public sealed class Text : Widget, ILayoutSelfSizing
{
    string value = "";
    public float FontSize = 60f;
    /// <summary>Null: the bold UI face.</summary>
    public UiFont? Font;
    public HorizontalAlign Align = HorizontalAlign.Center;
    public VerticalAlign VerticalAlign = VerticalAlign.Middle;
    public bool Wrap = true;
    /// <summary>Shrinks the size (down to <see cref="MinFontSize"/>) until the text fits the rectangle.</summary>
    public bool BestFit;
    public float MinFontSize = 20f;
    /// <summary>The rectangle takes the text's size (height only when wrapping).</summary>
    public bool AutoSize;
    public float LineSpacing = 1.15f;
    public Color OutlineColor = new(0f, 0f, 0f, 0.85f);
    /// <summary>Outline thickness in units; 0 for none.</summary>
    public float OutlineWidth;
    public Color ShadowColor = new(0f, 0f, 0f, 0.35f);
    /// <summary>Drop shadow offset in units; zero for none.</summary>
    public Vector2 ShadowOffset;

    /// <summary>A laid-out glyph: where it goes (units from the rectangle's top-left) and where it is in its face's atlas.</summary>
    internal struct Quad
    {
        public UiFont Font;
        public int Codepoint;
        public Rect Dst;
        public Rect Src;
    }

    struct Pending
    {
        public UiFont Font;
        public UiFont.GlyphInfo Glyph;
        public int Codepoint;
        public float X;
    }

    struct Line
    {
        public int Start, End;
        public float Width;
    }

    [NonCloned] readonly List<Quad> quads = new();
    [NonCloned] readonly List<Pending> pending = new();
    [NonCloned] readonly List<Line> lines = new();
    [NonCloned] string? builtValue;
    [NonCloned] float builtSize = -1f, builtW = -1f, builtH = -1f;
    [NonCloned] int builtSettings;
    [NonCloned] Vector2 preferred;
    [NonCloned] float usedSize;

    public Text() { RaycastTarget = false; }

    /// <summary>The string shown. Setting the same string again does nothing.</summary>
    public string Value
    {
        get => value;
        set => this.value = value ?? "";
    }

    /// <summary>How many times the glyph layout was built (a rebuild happens only after a change).</summary>
    public int LayoutBuilds { get; private set; }

    /// <summary>Size the text needs in units at its font size (wrapped to the rectangle's width when wrapping).</summary>
    public Vector2 PreferredSize { get { EnsureLayout(); return preferred; } }

    /// <summary>The font size used after best fit.</summary>
    public float UsedFontSize { get { EnsureLayout(); return usedSize; } }

    internal List<Quad> Quads { get { EnsureLayout(); return quads; } }

    UiFont Face => Font ?? UiFonts.Bold;

    int Settings() => HashCode.Combine(Face, (int)Align, (int)VerticalAlign, Wrap, BestFit, MinFontSize, AutoSize, LineSpacing);

    [NonCloned] string? measuredValue;
    [NonCloned] float measuredSize = -1f, measuredWidth = -1f;
    [NonCloned] Vector2 measured;

    public void BeforeLayout()
    {
        if (!AutoSize) return;
        var r = Rect;
        float width = Wrap ? r.Size.X : float.PositiveInfinity;
        if (!(measuredValue == value && measuredSize == FontSize && measuredWidth == width))
        {
            measured = Measure(FontSize, width);
            measuredValue = value;
            measuredSize = FontSize;
            measuredWidth = width;
        }
        var size = measured;
        var sd = r.SizeDelta;
        bool stretchedX = r.AnchorMin.X != r.AnchorMax.X;
        bool stretchedY = r.AnchorMin.Y != r.AnchorMax.Y;
        if (!Wrap && !stretchedX) sd.X = size.X;
        if (!stretchedY) sd.Y = size.Y;
        r.SizeDelta = sd;
    }

    /// <summary>Block size in units of the text at a font size and wrap width (no caching; for layout code).</summary>
    public Vector2 Measure(float fontSize, float maxWidth)
    {
        BuildLines(fontSize, maxWidth);
        return BlockSize(fontSize);
    }

    void EnsureLayout()
    {
        var size = Rect.Size;
        int settings = Settings();
        if (ReferenceEquals(builtValue, value) || builtValue == value)
        {
            if (builtSize == FontSize && builtW == size.X && builtH == size.Y && builtSettings == settings) return;
        }
        builtValue = value;
        builtSize = FontSize;
        builtW = size.X;
        builtH = size.Y;
        builtSettings = settings;
        Rebuild(size);
    }

    void Rebuild(Vector2 box)
    {
        LayoutBuilds++;
        float wrapWidth = Wrap && !(AutoSize && !Wrap) ? MathF.Max(1f, box.X) : float.PositiveInfinity;
        float size = MathF.Max(1f, FontSize);
        BuildLines(size, wrapWidth);
        var block = BlockSize(size);
        if (BestFit && (block.Y > box.Y + 0.5f || (!Wrap && block.X > box.X + 0.5f)))
        {
            float lo = MathF.Min(MinFontSize, size), hi = size;
            for (int i = 0; i < 8; i++)
            {
                float mid = (lo + hi) * 0.5f;
                BuildLines(mid, wrapWidth);
                var b = BlockSize(mid);
                if (b.Y <= box.Y + 0.5f && (Wrap || b.X <= box.X + 0.5f)) lo = mid; else hi = mid;
            }
            size = lo;
            BuildLines(size, wrapWidth);
            block = BlockSize(size);
        }
        usedSize = size;
        preferred = block;
        quads.Clear();
        float scaleBase = size;
        float lineHeight = size * LineSpacing;
        float top = VerticalAlign switch
        {
            VerticalAlign.Top => 0f,
            VerticalAlign.Bottom => box.Y - block.Y,
            _ => (box.Y - block.Y) * 0.5f,
        };
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            float left = Align switch
            {
                HorizontalAlign.Left => 0f,
                HorizontalAlign.Right => box.X - line.Width,
                _ => (box.X - line.Width) * 0.5f,
            };
            float y = top + li * lineHeight;
            for (int i = line.Start; i < line.End; i++)
            {
                var p = pending[i];
                float k = scaleBase / p.Font.BaseSize;
                var g = p.Glyph;
                if (p.Font.IsBuiltIn)
                {
                    if (p.Codepoint > ' ')
                        quads.Add(new Quad { Font = p.Font, Codepoint = p.Codepoint, Dst = new Rect(left + p.X, y, g.Advance * k, size), Src = default });
                    continue;
                }
                if (g.Width == 0 || g.Height == 0 || p.Codepoint == ' ') continue;
                quads.Add(new Quad
                {
                    Font = p.Font,
                    Codepoint = p.Codepoint,
                    Dst = new Rect(left + p.X + g.OffsetX * k, y + g.OffsetY * k, g.Width * k, g.Height * k),
                    Src = new Rect(g.AtlasX, g.AtlasY, g.Width, g.Height),
                });
            }
        }
    }

    Vector2 BlockSize(float size)
    {
        float w = 0f;
        for (int i = 0; i < lines.Count; i++) w = MathF.Max(w, lines[i].Width);
        float h = lines.Count == 0 ? 0f : (lines.Count - 1) * size * LineSpacing + size;
        return new Vector2(w, h);
    }

    void BuildLines(float size, float maxWidth)
    {
        pending.Clear();
        lines.Clear();
        var face = Face;
        face.Ensure(value);
        int lineStart = 0, breakAt = -1;
        float x = 0f, breakX = 0f;
        for (int i = 0; i < value.Length; i++)
        {
            int cp = Utf.Next(value, ref i);
            if (cp == '\n')
            {
                CloseLine(lineStart, pending.Count, x);
                lineStart = pending.Count;
                x = 0f;
                breakAt = -1;
                continue;
            }
            if (cp < 32) continue;
            var font = UiFonts.Resolve(face, cp);
            if (!font.TryGet(cp, out var g) && !face.TryGet('?', out g)) continue;
            float adv = g.Advance * (size / font.BaseSize);
            if (x + adv > maxWidth && pending.Count > lineStart && cp != ' ')
            {
                if (breakAt > lineStart)
                {
                    // Move the unfinished word down to a new line.
                    CloseLine(lineStart, breakAt, breakX);
                    for (int j = breakAt; j < pending.Count; j++)
                    {
                        var p = pending[j];
                        p.X -= breakX;
                        pending[j] = p;
                    }
                    x -= breakX;
                    lineStart = breakAt;
                }
                else
                {
                    CloseLine(lineStart, pending.Count, x);
                    lineStart = pending.Count;
                    x = 0f;
                }
                breakAt = -1;
            }
            pending.Add(new Pending { Font = font, Glyph = g, Codepoint = cp, X = x });
            x += adv;
            // Break after spaces, and anywhere between CJK characters.
            if (cp == ' ' || cp >= 0x2E80) { breakAt = pending.Count; breakX = x; }
        }
        CloseLine(lineStart, pending.Count, x);
    }

    void CloseLine(int start, int end, float width)
    {
        // Trailing spaces do not count towards the width used for alignment.
        int e = end;
        while (e > start && pending[e - 1].Codepoint == ' ')
        {
            width = pending[e - 1].X;
            e--;
        }
        lines.Add(new Line { Start = start, End = end, Width = width });
    }

    protected internal override void Draw(UiPainter painter)
    {
        if (value.Length == 0) return;
        var list = Quads;
        var r = Rect.ScreenRect;
        var s = Rect.PixelScale;
        var color = FinalColor;
        if (color.A <= 0f) return;
        if (ShadowOffset != Vector2.Zero)
        {
            var sc = ShadowColor;
            sc.A *= color.A;
            DrawPass(painter, list, r, s, ShadowOffset * s, sc);
        }
        if (OutlineWidth > 0f)
        {
            var oc = OutlineColor;
            oc.A *= color.A;
            float ox = OutlineWidth * s.X, oy = OutlineWidth * s.Y;
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                DrawPass(painter, list, r, s, new Vector2(MathF.Cos(a) * ox, MathF.Sin(a) * oy), oc);
            }
        }
        DrawPass(painter, list, r, s, Vector2.Zero, color);
    }

    static void DrawPass(UiPainter painter, List<Quad> list, Rect r, Vector2 s, Vector2 offset, Color c)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var q = list[i];
            var d = new Rect(r.X + q.Dst.X * s.X + offset.X, r.Y + q.Dst.Y * s.Y + offset.Y, q.Dst.Width * s.X, q.Dst.Height * s.Y);
            painter.Glyph(q.Font, q.Src, d, c, q.Codepoint);
        }
    }
}
