namespace Kiln.UI;

/// <summary>
/// The faces the UI draws with, chosen once from a <see cref="FontFinder"/>: the first bold candidate that loads
/// (a broken file is skipped with a warning), a regular one, and a face covering CJK for the texts that need
/// it. The choice is logged once. With no loadable face at all, raylib's built-in bitmap font stands in, with a
/// warning: it is small and covers Latin only.
/// </summary>
public sealed class UiFontSet
{
    UiFontSet(UiFont bold, UiFont regular, UiFont? cjk)
    {
        Bold = bold;
        Regular = regular;
        Cjk = cjk;
    }

    public UiFont Bold { get; }
    public UiFont Regular { get; }
    /// <summary>The face used for code points the main faces lack; null when none is installed.</summary>
    public UiFont? Cjk { get; }
    public bool UsesBuiltIn => Bold.IsBuiltIn;

    public static UiFontSet Discover(FontFinder finder)
    {
        // The font loader is raylib's; what it has to say belongs in our log, not on stdout.
        Kiln.Platform.Desktop.NativeLogs.Install();
        var bold = First(finder.BoldCandidates(), 'A', null);
        var regular = First(finder.RegularCandidates(), 'A', bold?.Path);
        bold ??= regular;
        regular ??= bold;
        if (bold == null || regular == null)
        {
            Log.Warning($"No TTF font found in the font folders ({string.Join(", ", finder.Roots)}) or through fontconfig; UI text uses raylib's small built-in font");
            var builtIn = UiFont.BuiltIn();
            return new UiFontSet(builtIn, builtIn, null);
        }
        bold.EnsureRange(32, 126);
        bold.EnsureRange(160, 255);
        UiFont? cjk = null;
        if (!bold.Covers(0x5173))
        {
            foreach (var path in finder.CjkCandidates())
            {
                if (path == bold.Path || path == regular.Path) continue;
                cjk = UiFont.Load(path, probe: 0x5173);
                if (cjk != null) break;
            }
            if (cjk == null)
                Log.Warning("No installed font covers CJK text (e.g. 关卡); such glyphs will be missing. Install a Noto Sans CJK or Droid Sans Fallback font");
        }
        Log.Info($"UI font: {Describe(bold)}; regular {Describe(regular)}; CJK fallback {(cjk != null ? Describe(cjk) : bold.Covers(0x5173) ? "the bold face" : "none")}");
        return new UiFontSet(bold, regular, cjk);
    }

    static UiFont? First(IEnumerable<string> candidates, int probe, string? reuse)
    {
        foreach (var path in candidates)
        {
            if (path == reuse) return null; // the same file as the face already loaded: share it
            var font = UiFont.Load(path, probe: probe);
            if (font != null) return font;
        }
        return null;
    }

    static string Describe(UiFont f) => $"'{f.Name}' ({f.Path})";
}
