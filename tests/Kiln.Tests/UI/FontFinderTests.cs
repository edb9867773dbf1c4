/*
 * Tests how FontFinder orders candidate faces and how UiFontSet.Discover settles on one. Each test
 * lays out files under a temporary root and hands the finder its folders explicitly, so the
 * outcome doesn't depend on the machine's fonts; only the broken-file test borrows real ones, and
 * is skipped without them. Candidate order is checked by file name alone, with empty files, while
 * the discovery tests also check what gets loaded and logged. LogLines collects the log messages
 * for those.
 */
using Kiln.UI;

namespace Kiln.Tests.UI;

/// <summary>Which face the UI takes, in fake font folders laid out like each desktop's.</summary>
public sealed class FontFinderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder and parallel runs
    /// don't collide.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "kiln-fonts-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that place no file never create the root. Deleting it then throws
        // DirectoryNotFoundException, which is an IOException and is ignored here.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Creates the parent folders as needed and returns the full path. Without content the file is
    /// empty, which is enough where only names are looked at.
    /// </summary>
    string Place(string relative, byte[]? content = null)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content ?? Array.Empty<byte>());
        return path;
    }

    // Folders: "user" and "system" stand for the desktop's user and shared font folders, searched in that order.
    [Theory]
    [InlineData(FontPlatform.Linux, "user/DejaVuSans-Bold.ttf|system/truetype/nunito/Nunito-Bold.ttf|system/LiberationSans-Bold.ttf|system/NotoSansCJK-Bold.ttc",
        "Nunito-Bold.ttf|DejaVuSans-Bold.ttf|LiberationSans-Bold.ttf")]
    [InlineData(FontPlatform.Windows, "system/arialbd.ttf|system/segoeuib.ttf|user/arlrdbd.ttf|system/msyh.ttc",
        "arlrdbd.ttf|segoeuib.ttf|arialbd.ttf")]
    [InlineData(FontPlatform.MacOS, "system/Supplemental/Arial Bold.ttf|system/Supplemental/Arial Rounded Bold.ttf|system/Helvetica.ttc|user/Verdana Bold.ttf",
        "Arial Rounded Bold.ttf|Verdana Bold.ttf|Arial Bold.ttf")]
    public void Bold_faces_come_in_the_platform_s_preference_order_whatever_folder_they_are_in(FontPlatform platform, string files, string expected)
    {
        foreach (var f in files.Split('|')) Place(f);
        var finder = new FontFinder(platform, new[] { Path.Combine(root, "user"), Path.Combine(root, "system") });
        // Exact equality also shows that the .ttc collections placed in each case are left out,
        // and that faces in subfolders are found: Nunito lies two levels down in the system
        // folder, yet precedes the user's DejaVu.
        Assert.Equal(expected.Split('|'), finder.BoldCandidates().Select(Path.GetFileName).ToArray());
    }

    [Fact]
    public void A_face_the_user_installed_wins_over_the_same_file_in_the_system_folder()
    {
        var mine = Place("user/DejaVuSans-Bold.ttf");
        Place("system/dejavu/DejaVuSans-Bold.ttf");
        var finder = new FontFinder(FontPlatform.Linux, new[] { Path.Combine(root, "user"), Path.Combine(root, "system") });
        // A single entry is expected: the system copy is dropped, not listed second.
        Assert.Equal(new[] { mine }, finder.BoldCandidates().ToArray());
    }

    [Fact]
    public void Fontconfig_is_asked_only_when_no_listed_face_is_there_and_its_answer_comes_last()
    {
        var listed = Place("system/DejaVuSans-Bold.ttf");
        var matched = Place("elsewhere/SomeSans-Heavy.ttf");
        var asked = new List<string>();
        // Stands in for running the command line tools: it records each tool asked for, answers
        // fc-match only and returns null for others.
        string? Fontconfig(string tool, string[] args) { asked.Add(tool); return tool == "fc-match" ? matched : null; }

        var finder = new FontFinder(FontPlatform.Linux, new[] { Path.Combine(root, "system") }, Fontconfig);
        // The candidates are produced lazily. First stops at the listed face, so no tool has been
        // asked; only enumerating to the end, as ToArray does below, reaches fontconfig.
        Assert.Equal(listed, finder.BoldCandidates().First());
        Assert.Empty(asked);
        Assert.Equal(new[] { listed, matched }, finder.BoldCandidates().ToArray());

        // The "empty" folder is never created, so a missing root must count as having no fonts
        // instead of throwing.
        var bare = new FontFinder(FontPlatform.Linux, new[] { Path.Combine(root, "empty") }, Fontconfig);
        Assert.Equal(new[] { matched }, bare.BoldCandidates().ToArray());
    }

    /// <summary>
    /// Platform, environment as NAME=value pairs joined by "|", and the expected folders in order.
    /// XDG_DATA_DIRS is split at its colons and each part gets "/fonts"; with no variables set, the
    /// Linux defaults apply. The Windows paths use Path.Combine because the separator depends on
    /// the system running the test.
    /// </summary>
    public static TheoryData<FontPlatform, string, string> RootCases => new()
    {
        { FontPlatform.Linux, "XDG_DATA_HOME=/h/data|XDG_DATA_DIRS=/opt/share:/usr/share", "/h/data/fonts|/home/u/.fonts|/opt/share/fonts|/usr/share/fonts" },
        { FontPlatform.Linux, "", "/home/u/.local/share/fonts|/home/u/.fonts|/usr/local/share/fonts|/usr/share/fonts" },
        { FontPlatform.Windows, "LOCALAPPDATA=/c/Users/u/AppData/Local|WINDIR=/c/Windows",
            Path.Combine("/c/Users/u/AppData/Local", "Microsoft", "Windows", "Fonts") + "|" + Path.Combine("/c/Windows", "Fonts") },
        { FontPlatform.MacOS, "", "/home/u/Library/Fonts|/Library/Fonts|/System/Library/Fonts|/Network/Library/Fonts" },
    };

    [Theory]
    [MemberData(nameof(RootCases))]
    public void Each_desktop_s_font_folders_are_searched_the_user_s_first(FontPlatform platform, string environment, string expected)
    {
        // An empty string gives an empty dictionary, and the lookup below then returns null, as
        // for an unset variable.
        var env = environment.Split('|', StringSplitOptions.RemoveEmptyEntries).Select(kv => kv.Split('=', 2)).ToDictionary(kv => kv[0], kv => kv[1]);
        var roots = FontFinder.DefaultRoots(platform, k => env.GetValueOrDefault(k), "/home/u");
        Assert.Equal(expected.Split('|'), roots.ToArray());
    }

    [SkippableFact]
    public void A_broken_font_file_is_skipped_for_the_next_face_and_the_cjk_fallback_is_found_in_the_folders()
    {
        var machine = FontFinder.ForThisMachine();
        var real = machine.BoldCandidates().FirstOrDefault(p => Path.GetFileName(p) != "Nunito-ExtraBold.ttf");
        Skip.If(real == null, "no TTF font installed to copy into the fake folder");
        var cjk = machine.CjkCandidates().FirstOrDefault();
        Skip.If(cjk == null, "no CJK font installed to copy into the fake folder");
        // The best listed face is there but broken; the one after it is a real face.
        Place("system/Nunito-ExtraBold.ttf", new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 });
        var copy = Place("system/LiberationSans-Bold.ttf", File.ReadAllBytes(real!));
        // Real font data is copied under names the finder looks for, whatever the source files
        // were called.
        var cjkCopy = Place("system/DroidSansFallbackFull.ttf", File.ReadAllBytes(cjk!));
        // Must exist before Discover runs, since it only catches messages logged after it
        // subscribes.
        using var log = new LogLines();

        var set = UiFontSet.Discover(new FontFinder(FontPlatform.Linux, new[] { Path.Combine(root, "system") }));

        Assert.False(set.UsesBuiltIn);
        Assert.Equal(copy, set.Bold.Path);
        // The fallback is only checked when the bold face lacks this CJK character; a bold face
        // that has it doesn't depend on one.
        if (!set.Bold.Covers(0x5173)) Assert.Equal(cjkCopy, set.Cjk?.Path);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("Nunito-ExtraBold.ttf"));
        // The logged name must come from the file name, because the copied data may belong to
        // another face.
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Info && l.Text.StartsWith("UI font: 'LiberationSans-Bold'", StringComparison.Ordinal));
    }

    [Fact]
    public void With_no_face_anywhere_the_built_in_font_stands_in_with_a_warning()
    {
        Place("system/readme.txt");
        // Neither a text file nor a collection with an unlisted name may count as a face.
        Place("system/Collection.ttc");
        using var log = new LogLines();
        var set = UiFontSet.Discover(new FontFinder(FontPlatform.Windows, new[] { Path.Combine(root, "system") }));
        Assert.True(set.UsesBuiltIn);
        Assert.Null(set.Cjk);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("built-in font") && l.Text.Contains(Path.Combine(root, "system")));
    }

    /// <summary>Log lines of this test's thread (other tests log in parallel).</summary>
    sealed class LogLines : IDisposable
    {
        /// <summary>
        /// Taken on the thread that creates the collector, then compared with the thread that logs
        /// each message.
        /// </summary>
        readonly int thread = Environment.CurrentManagedThreadId;
        public readonly List<LogMessage> Lines = new();
        public LogLines() { Log.MessageLogged += On; }
        void On(LogMessage m) { if (Environment.CurrentManagedThreadId == thread) lock (Lines) Lines.Add(m); }
        /// <summary>
        /// The log event is static, so a handler left subscribed would outlive the test and go on
        /// collecting.
        /// </summary>
        public void Dispose() => Log.MessageLogged -= On;
    }
}
