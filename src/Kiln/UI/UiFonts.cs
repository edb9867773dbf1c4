using System.Diagnostics;

namespace Kiln.UI;

/// <summary>
/// The process's UI fonts, found once through fontconfig: a bold sans face for most text, a regular one, and a
/// face that covers CJK glyphs for texts like "关卡 {0}". When no TTF is installed the built-in stand-in is used,
/// and that is logged once.
/// </summary>
public static class UiFonts
{
    static readonly object Gate = new();
    static bool discovered;
    static UiFont? bold, regular, cjk;
    static UiFont? builtIn;

    public static UiFont Bold { get { Discover(); return bold ?? builtIn!; } }
    public static UiFont Regular { get { Discover(); return regular ?? bold ?? builtIn!; } }
    /// <summary>The face used for code points the main faces lack; null when none is installed.</summary>
    public static UiFont? Cjk { get { Discover(); return cjk; } }

    /// <summary>The face that will draw <paramref name="codepoint"/>, trying the given face first.</summary>
    public static UiFont Resolve(UiFont preferred, int codepoint)
    {
        if (codepoint <= ' ' || preferred.Covers(codepoint)) return preferred;
        var fallback = Cjk;
        if (fallback != null && fallback != preferred && fallback.Covers(codepoint)) return fallback;
        return preferred;
    }

    static void Discover()
    {
        if (discovered) return;
        lock (Gate)
        {
            if (discovered) return;
            builtIn = UiFont.BuiltIn();
            var boldPath = Match("sans-serif:weight=bold");
            var regularPath = Match("sans-serif");
            bold = boldPath != null ? UiFont.Load(boldPath) : null;
            regular = regularPath != null && regularPath != boldPath ? UiFont.Load(regularPath) : bold;
            if (bold == null && regular != null) bold = regular;
            if (bold == null) Log.Warning("No TTF font found on the system (fontconfig); UI text uses the built-in font");
            else
            {
                bold.EnsureRange(32, 126);
                bold.EnsureRange(160, 255);
            }
            var cjkPath = ListCovering("5173 5361") ?? Match("sans-serif:lang=zh-cn");
            if (cjkPath != null && cjkPath != boldPath && cjkPath != regularPath)
            {
                cjk = UiFont.Load(cjkPath, probe: 0x5173);
            }
            if (cjk == null && (bold == null || !bold.Covers(0x5173)))
                Log.Warning("No installed font covers CJK text (e.g. 关卡); such glyphs will be missing. Install fonts-droid-fallback or fonts-noto-cjk");
            discovered = true;
        }
    }

    static string? Match(string pattern)
    {
        var path = RunFontconfig("fc-match", "-f", "%{file}", pattern);
        return path != null && File.Exists(path) && IsTrueType(path) ? path : null;
    }

    static string? ListCovering(string charset)
    {
        var output = RunFontconfig("fc-list", $":charset={charset}", "file");
        if (output == null) return null;
        string? best = null;
        foreach (var line in output.Split('\n'))
        {
            var path = line.Trim().TrimEnd(':').Trim();
            if (path.Length == 0 || !File.Exists(path) || !IsTrueType(path)) continue;
            // Prefer a sans face, and a single-face file over a collection.
            if (best == null || (path.Contains("Sans", StringComparison.OrdinalIgnoreCase) && !best.Contains("Sans", StringComparison.OrdinalIgnoreCase)))
                best = path;
        }
        return best;
    }

    // raylib's loader reads .ttf and .otf faces, not collections.
    static bool IsTrueType(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    static string? RunFontconfig(string tool, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p == null) return null;
            string text = p.StandardOutput.ReadToEnd();
            p.WaitForExit(5000);
            return p.ExitCode == 0 && text.Length > 0 ? text.Trim() : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
