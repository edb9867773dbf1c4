using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kiln.UI;

/// <summary>
/// A TTF face rasterised at <see cref="BaseSize"/> pixels into one growing CPU atlas (white, coverage in alpha).
/// Glyphs are added on demand, so a face with thousands of CJK glyphs only holds the few a text asks for.
/// The painter uploads the atlas when <see cref="Version"/> changes. Thread-safe (tests run engines in parallel).
/// </summary>
public sealed class UiFont
{
    public const int AtlasWidth = 1024;
    const int Pad = 2;

    /// <summary>One glyph's metrics at the base size and its place in the atlas.</summary>
    public readonly struct GlyphInfo
    {
        public readonly float Advance, OffsetX, OffsetY;
        public readonly int AtlasX, AtlasY, Width, Height;
        public GlyphInfo(float advance, float ox, float oy, int ax, int ay, int w, int h)
        { Advance = advance; OffsetX = ox; OffsetY = oy; AtlasX = ax; AtlasY = ay; Width = w; Height = h; }
    }

    readonly object gate = new();
    readonly Dictionary<int, GlyphInfo> glyphs = new();
    readonly HashSet<int> missing = new();
    readonly byte[]? fileData;
    byte[] atlas;
    int atlasHeight;
    int shelfX, shelfY, shelfH;

    UiFont(string name, string? path, byte[]? data, int baseSize)
    {
        Name = name;
        Path = path;
        fileData = data;
        BaseSize = baseSize;
        atlasHeight = 256;
        atlas = new byte[AtlasWidth * atlasHeight * 4];
    }

    public string Name { get; }
    /// <summary>The TTF file, or null for the built-in stand-in.</summary>
    public string? Path { get; }
    public int BaseSize { get; }
    public bool IsBuiltIn => fileData == null;
    public int AtlasHeight { get { lock (gate) return atlasHeight; } }
    /// <summary>Bumped whenever glyphs are added to the atlas.</summary>
    public int Version { get; private set; }
    internal uint TextureId;
    internal int UploadedVersion = -1;
    internal int UploadedHeight;

    /// <summary>Loads a TTF file; null (and a log line) when it cannot be read or rasterised.</summary>
    public static UiFont? Load(string path, int baseSize = 64, int probe = 'A')
    {
        try
        {
            var data = File.ReadAllBytes(path);
            var font = new UiFont(System.IO.Path.GetFileNameWithoutExtension(path), path, data, baseSize);
            // Probe one glyph so a broken file or missing native library shows up here, not mid-frame.
            if (!font.Covers(probe)) { Log.Warning($"Font '{path}' has no usable glyphs"); return null; }
            return font;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"Font '{path}' could not be loaded: {ex.Message}");
            return null;
        }
    }

    /// <summary>A face without a file: fixed proportional metrics, drawn as raylib's own font when a window exists.</summary>
    public static UiFont BuiltIn(int baseSize = 64) => new("built-in", null, null, baseSize);

    public bool Has(int codepoint)
    {
        if (fileData == null) return codepoint >= 32;
        lock (gate) return glyphs.ContainsKey(codepoint);
    }

    public bool TryGet(int codepoint, out GlyphInfo g)
    {
        if (fileData == null)
        {
            g = new GlyphInfo(codepoint == ' ' ? BaseSize * 0.3f : BaseSize * 0.56f, 0, 0, 0, 0, 0, 0);
            return codepoint >= 32;
        }
        lock (gate) return glyphs.TryGetValue(codepoint, out g);
    }

    /// <summary>The font's own glyph for the code point, rasterising it if new. False when the face lacks it.</summary>
    public bool Covers(int codepoint)
    {
        if (fileData == null) return codepoint >= 32 && codepoint < 0x2E80;
        lock (gate)
        {
            if (glyphs.ContainsKey(codepoint)) return true;
            if (missing.Contains(codepoint)) return false;
        }
        Span<int> one = stackalloc int[1];
        one[0] = codepoint;
        Rasterise(one);
        lock (gate) return glyphs.ContainsKey(codepoint);
    }

    /// <summary>Makes sure every code point of the text is rasterised (or known missing), in one pass.</summary>
    public void Ensure(string text)
    {
        if (fileData == null || string.IsNullOrEmpty(text)) return;
        List<int>? need = null;
        lock (gate)
        {
            for (int i = 0; i < text.Length; i++)
            {
                int cp = Utf.Next(text, ref i);
                if (cp < 32 || glyphs.ContainsKey(cp) || missing.Contains(cp)) continue;
                need ??= new List<int>();
                if (!need.Contains(cp)) need.Add(cp);
            }
        }
        if (need != null) Rasterise(CollectionsMarshal.AsSpan(need));
    }

    /// <summary>Rasterises a range, e.g. Latin up front.</summary>
    public void EnsureRange(int first, int last)
    {
        if (fileData == null) return;
        var need = new List<int>();
        lock (gate)
            for (int cp = first; cp <= last; cp++)
                if (!glyphs.ContainsKey(cp) && !missing.Contains(cp)) need.Add(cp);
        if (need.Count > 0) Rasterise(CollectionsMarshal.AsSpan(need));
    }

    unsafe void Rasterise(ReadOnlySpan<int> codepoints)
    {
        lock (gate)
        {
            Raylib_cs.GlyphInfo* infos;
            fixed (byte* data = fileData)
            fixed (int* cps = codepoints)
                infos = Raylib.LoadFontData(data, fileData!.Length, BaseSize, cps, codepoints.Length, FontType.Default);
            if (infos == null)
            {
                foreach (var cp in codepoints) missing.Add(cp);
                return;
            }
            try
            {
                for (int i = 0; i < codepoints.Length; i++)
                {
                    var gi = infos[i];
                    int cp = codepoints[i];
                    var img = gi.Image;
                    bool hasPixels = img.Data != null && img.Width > 0 && img.Height > 0;
                    // A face without the glyph gives no bitmap and no advance (spaces have an advance only).
                    if (!hasPixels && gi.AdvanceX <= 0) { missing.Add(cp); continue; }
                    if (gi.Value != cp && gi.Value != 0) { missing.Add(cp); continue; }
                    int w = hasPixels ? img.Width : 0, h = hasPixels ? img.Height : 0;
                    int ax = 0, ay = 0;
                    if (hasPixels)
                    {
                        Allocate(w, h, out ax, out ay);
                        var src = (byte*)img.Data;
                        for (int y = 0; y < h; y++)
                        {
                            int row = ((ay + y) * AtlasWidth + ax) * 4;
                            for (int x = 0; x < w; x++)
                            {
                                int o = row + x * 4;
                                atlas[o] = atlas[o + 1] = atlas[o + 2] = 255;
                                atlas[o + 3] = src[y * w + x];
                            }
                        }
                    }
                    glyphs[cp] = new GlyphInfo(gi.AdvanceX > 0 ? gi.AdvanceX : w, gi.OffsetX, gi.OffsetY, ax, ay, w, h);
                }
            }
            finally { Raylib.UnloadFontData(infos, codepoints.Length); }
            Version++;
        }
    }

    void Allocate(int w, int h, out int x, out int y)
    {
        if (shelfX + w + Pad > AtlasWidth)
        {
            shelfX = 0;
            shelfY += shelfH + Pad;
            shelfH = 0;
        }
        while (shelfY + h + Pad > atlasHeight)
        {
            // Grow downwards only, so glyphs already placed keep their coordinates.
            int newHeight = atlasHeight * 2;
            var bigger = new byte[AtlasWidth * newHeight * 4];
            Buffer.BlockCopy(atlas, 0, bigger, 0, atlas.Length);
            atlas = bigger;
            atlasHeight = newHeight;
        }
        x = shelfX;
        y = shelfY;
        shelfX += w + Pad;
        shelfH = Math.Max(shelfH, h);
    }

    /// <summary>Runs <paramref name="use"/> with the atlas pixels under the font's lock (for uploading).</summary>
    internal void WithAtlas(Action<byte[], int, int> use)
    {
        lock (gate) use(atlas, AtlasWidth, atlasHeight);
    }
}
