using System.Diagnostics;

namespace Kiln.UI;

/// <summary>The desktops whose font folders and faces the finder knows.</summary>
public enum FontPlatform { Linux, Windows, MacOS }

/// <summary>
/// Finds the UI's font files. Every desktop keeps fonts in its own folders (searched with their subfolders, the
/// user's own first), and each has one preference list below: bold, rounded, friendly sans faces first, then
/// the plain sans every install of that desktop has. The first listed file found wins. Where none is found,
/// fontconfig is asked when it is there (any Linux or BSD desktop). raylib's loader reads single faces only
/// (.ttf, .otf), not collections (.ttc), so the lists name single-face files.
/// Roots and the fontconfig query are injectable so the order can be tested with fake folders.
/// </summary>
public sealed class FontFinder
{
    /// <summary>Bold faces for most text, best first.</summary>
    public static readonly IReadOnlyDictionary<FontPlatform, string[]> BoldFaces = new Dictionary<FontPlatform, string[]>
    {
        [FontPlatform.Linux] = new[]
        {
            "Nunito-ExtraBold.ttf", "Nunito-Bold.ttf", "MPLUSRounded1c-ExtraBold.ttf", "MPLUSRounded1c-Bold.ttf",
            "Comfortaa-Bold.ttf", "Quicksand-Bold.ttf", "VarelaRound-Regular.ttf", "Ubuntu-B.ttf", "Cantarell-Bold.otf",
            "OpenSans-Bold.ttf", "NotoSans-Bold.ttf", "DejaVuSans-Bold.ttf", "LiberationSans-Bold.ttf", "FreeSansBold.ttf",
        },
        [FontPlatform.Windows] = new[]
        {
            "ARLRDBD.TTF", "seguibl.ttf", "segoeuib.ttf", "verdanab.ttf", "tahomabd.ttf", "trebucbd.ttf", "arialbd.ttf",
        },
        [FontPlatform.MacOS] = new[]
        {
            "Arial Rounded Bold.ttf", "Verdana Bold.ttf", "Trebuchet MS Bold.ttf", "Tahoma Bold.ttf", "Arial Bold.ttf",
        },
    };

    /// <summary>Regular faces for small print, best first.</summary>
    public static readonly IReadOnlyDictionary<FontPlatform, string[]> RegularFaces = new Dictionary<FontPlatform, string[]>
    {
        [FontPlatform.Linux] = new[]
        {
            "Nunito-Regular.ttf", "MPLUSRounded1c-Regular.ttf", "Comfortaa-Regular.ttf", "Quicksand-Regular.ttf",
            "Ubuntu-R.ttf", "Cantarell-Regular.otf", "OpenSans-Regular.ttf", "NotoSans-Regular.ttf", "DejaVuSans.ttf",
            "LiberationSans-Regular.ttf", "FreeSans.ttf",
        },
        [FontPlatform.Windows] = new[] { "segoeui.ttf", "verdana.ttf", "tahoma.ttf", "trebuc.ttf", "arial.ttf" },
        [FontPlatform.MacOS] = new[] { "Verdana.ttf", "Trebuchet MS.ttf", "Tahoma.ttf", "Arial.ttf" },
    };

    /// <summary>Faces that cover CJK text (the fallback for texts such as level titles), best first.</summary>
    public static readonly IReadOnlyDictionary<FontPlatform, string[]> CjkFaces = new Dictionary<FontPlatform, string[]>
    {
        [FontPlatform.Linux] = new[]
        {
            "NotoSansSC-Bold.otf", "NotoSansCJKsc-Bold.otf", "SourceHanSansSC-Bold.otf", "NotoSansSC-Regular.otf",
            "NotoSansCJKsc-Regular.otf", "SourceHanSansSC-Regular.otf", "DroidSansFallbackFull.ttf", "DroidSansFallback.ttf",
        },
        [FontPlatform.Windows] = new[] { "Dengb.ttf", "Deng.ttf", "msyhbd.ttf", "msyh.ttf", "simhei.ttf", "NotoSansSC-Bold.otf" },
        [FontPlatform.MacOS] = new[] { "NotoSansSC-Bold.otf", "NotoSansCJKsc-Bold.otf", "Arial Unicode.ttf" },
    };

    const int MaxDepth = 5;
    readonly Func<string, string[], string?>? fontconfig;
    Dictionary<string, string>? index;

    /// <param name="platform">Whose preference lists to use.</param>
    /// <param name="roots">Folders to search, in order (a file name found in an earlier one wins).</param>
    /// <param name="fontconfig">Runs a fontconfig tool (name, arguments) and returns its output; null: no fontconfig.</param>
    public FontFinder(FontPlatform platform, IReadOnlyList<string> roots, Func<string, string[], string?>? fontconfig = null)
    {
        Platform = platform;
        Roots = roots;
        this.fontconfig = fontconfig;
    }

    public FontPlatform Platform { get; }
    public IReadOnlyList<string> Roots { get; }

    /// <summary>The finder for the machine this runs on.</summary>
    public static FontFinder ForThisMachine()
    {
        var platform = OperatingSystem.IsWindows() ? FontPlatform.Windows : OperatingSystem.IsMacOS() ? FontPlatform.MacOS : FontPlatform.Linux;
        return new FontFinder(platform, DefaultRoots(platform, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)), platform == FontPlatform.Windows ? null : RunTool);
    }

    /// <summary>The desktop's font folders, the user's own first.</summary>
    public static IReadOnlyList<string> DefaultRoots(FontPlatform platform, Func<string, string?> env, string home)
    {
        var roots = new List<string>();
        void Add(string? dir)
        {
            if (!string.IsNullOrEmpty(dir) && Path.IsPathRooted(dir) && !roots.Contains(dir)) roots.Add(dir);
        }
        switch (platform)
        {
            case FontPlatform.Windows:
                var local = env("LOCALAPPDATA");
                if (!string.IsNullOrEmpty(local)) Add(Path.Combine(local, "Microsoft", "Windows", "Fonts"));
                var windir = env("WINDIR") ?? env("SystemRoot");
                Add(Path.Combine(string.IsNullOrEmpty(windir) ? @"C:\Windows" : windir, "Fonts"));
                break;
            case FontPlatform.MacOS:
                if (home.Length > 0) Add(Path.Combine(home, "Library", "Fonts"));
                Add("/Library/Fonts");
                Add("/System/Library/Fonts");
                Add("/Network/Library/Fonts");
                break;
            default:
                var dataHome = env("XDG_DATA_HOME");
                if (string.IsNullOrEmpty(dataHome) || !Path.IsPathRooted(dataHome))
                    dataHome = home.Length > 0 ? Path.Combine(home, ".local", "share") : null;
                if (dataHome != null) Add(Path.Combine(dataHome, "fonts"));
                if (home.Length > 0) Add(Path.Combine(home, ".fonts"));
                var dataDirs = env("XDG_DATA_DIRS");
                if (string.IsNullOrEmpty(dataDirs)) dataDirs = "/usr/local/share:/usr/share";
                foreach (var d in dataDirs.Split(':', StringSplitOptions.RemoveEmptyEntries)) Add(Path.Combine(d, "fonts"));
                break;
        }
        return roots;
    }

    /// <summary>Bold face files to try, best first: the list's finds, then (only when asked for) fontconfig's match.</summary>
    public IEnumerable<string> BoldCandidates() => Candidates(BoldFaces[Platform], "sans-serif:weight=bold", null);

    public IEnumerable<string> RegularCandidates() => Candidates(RegularFaces[Platform], "sans-serif", null);

    /// <summary>Faces covering CJK text, best first.</summary>
    public IEnumerable<string> CjkCandidates() => Candidates(CjkFaces[Platform], "sans-serif:lang=zh-cn", "5173 5361");

    // Lazy, so fontconfig runs only when no listed face loads.
    IEnumerable<string> Candidates(string[] preferred, string pattern, string? charset)
    {
        var given = new List<string>();
        var files = Index();
        foreach (var name in preferred)
        {
            if (!files.TryGetValue(name, out var path) || given.Contains(path)) continue;
            given.Add(path);
            yield return path;
        }
        if (fontconfig == null) yield break;
        if (charset != null && ListCovering(charset) is { } covering && !given.Contains(covering))
        {
            given.Add(covering);
            yield return covering;
        }
        if (Match(pattern) is { } matched && !given.Contains(matched)) yield return matched;
    }

    /// <summary>Every single-face font file under the roots, by file name (case-insensitive); earlier roots win.</summary>
    Dictionary<string, string> Index()
    {
        if (index != null) return index;
        var files = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var root in Roots) Walk(root, 0, files);
        return index = files;
    }

    static void Walk(string dir, int depth, Dictionary<string, string> files)
    {
        if (depth > MaxDepth) return;
        try
        {
            if (!Directory.Exists(dir)) return;
            foreach (var f in Directory.EnumerateFiles(dir))
            {
                if (!IsSingleFace(f)) continue;
                files.TryAdd(Path.GetFileName(f), f);
            }
            foreach (var d in Directory.EnumerateDirectories(dir)) Walk(d, depth + 1, files);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            // An unreadable folder just has no fonts for us.
        }
    }

    static bool IsSingleFace(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    string? Match(string pattern)
    {
        var path = fontconfig!("fc-match", new[] { "-f", "%{file}", pattern })?.Trim();
        return !string.IsNullOrEmpty(path) && IsSingleFace(path) && File.Exists(path) ? path : null;
    }

    string? ListCovering(string charset)
    {
        var output = fontconfig!("fc-list", new[] { $":charset={charset}", "file" });
        if (output == null) return null;
        string? best = null;
        foreach (var line in output.Split('\n'))
        {
            var path = line.Trim().TrimEnd(':').Trim();
            if (path.Length == 0 || !IsSingleFace(path) || !File.Exists(path)) continue;
            // Prefer a sans face.
            if (best == null || (path.Contains("Sans", StringComparison.OrdinalIgnoreCase) && !best.Contains("Sans", StringComparison.OrdinalIgnoreCase)))
                best = path;
        }
        return best;
    }

    static string? RunTool(string tool, string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p == null) return null;
            string text = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(5000)) return null;
            return p.ExitCode == 0 && text.Length > 0 ? text.Trim() : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
