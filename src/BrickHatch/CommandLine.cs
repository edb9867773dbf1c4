using System.Globalization;
using System.Text;
using Farrowdale.Quality;
using Kiln;
using Kiln.Rendering;
using Kiln.Services.Local;

namespace BrickHatch;

/// <summary>
/// The app's command line. Parsing gives the engine its options, the game its launch record and the app what
/// it runs (window, headless, a command). Options are one table: a new one is one more row.
/// </summary>
public sealed class CommandLine
{
    public const string AuthorLevelsCommand = "author-levels";
    public const string AnalyticsReportCommand = "analytics-report";
    public const string BalanceCommand = "balance";

    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    public int? Seed { get; private set; }
    public string? DataDir { get; private set; }
    public string? Screenshot { get; private set; }
    public bool Dev { get; private set; }
    public int? Level { get; private set; }
    public LevelRange? Levels { get; private set; }
    public bool Autoplay { get; private set; }
    /// <summary>A registered scene to start in instead of the game (e.g. "physics").</summary>
    public string? Scene { get; private set; }
    public bool Help { get; private set; }
    public bool ShowVersion { get; private set; }
    /// <summary>A sub-command instead of playing ("author-levels"), or null.</summary>
    public string? Command { get; private set; }
    /// <summary>With author-levels: lay the level layouts out afresh before authoring them.</summary>
    public bool Regenerate { get; private set; }
    /// <summary>A file for the level's state hash once a second of a headless autoplay (repeatability checks; not in the usage).</summary>
    public string? StateHash { get; private set; }
    /// <summary>A file for the clock at each start-up frame of a window run (the start-up bench; not in the usage).</summary>
    public string? StartupTrace { get; private set; }
    /// <summary>Record the session (frame times, input, service answers) to this file.</summary>
    public string? Record { get; private set; }
    /// <summary>Play a recorded session back from this file.</summary>
    public string? Replay { get; private set; }
    /// <summary>Run the frames as they come even with --autoplay (a window session replayed headless; not in the usage).</summary>
    public bool PlainFrames { get; private set; }
    public const string PlainFramesOption = "--plain-frames";
    /// <summary>These are a recorded session's options, being played back.</summary>
    public bool Replaying { get; internal set; }
    /// <summary>The options as typed, less those that only say where this run keeps or shows things: what a recorded session replays with.</summary>
    public IReadOnlyList<string> SessionArgs { get; private set; } = Array.Empty<string>();

    // Options a replay sets itself: where files go, whether a window opens, how long it runs.
    static readonly string[] NotReplayed = { "--record", "--replay", "--data-dir", "--screenshot", "--headless", "--frames", "--state-hash", PlainFramesOption };
    /// <summary>The machine reports no internet: remote config fails, every ad load fails.</summary>
    public bool Offline { get; private set; }
    /// <summary>A remote-config template file or http(s) address replacing the shipped one.</summary>
    public string? RemoteConfig { get; private set; }
    /// <summary>An http(s) collector the stored analytics events are posted to.</summary>
    public string? AnalyticsEndpoint { get; private set; }
    /// <summary>How the demo ad network behaves; null keeps its settings file's.</summary>
    public DemoAdBehaviour? Ads { get; private set; }
    /// <summary>The graphic quality for this run only (never stored).</summary>
    public QualityLevel? Quality { get; private set; }
    /// <summary>Info lines on the console too.</summary>
    public bool Verbose { get; private set; }

    /// <summary>One option: its name, the value it takes (null for a switch), its usage line (null: listed with its command).</summary>
    sealed record Option(string Name, string? Value, string? Help, Func<CommandLine, string?, string?> Apply, string? Alias = null);

    static Option Switch(string name, string? help, Action<CommandLine> set, string? alias = null) =>
        new(name, null, help, (c, _) => { set(c); return null; }, alias);

    static Option Number(string name, string help, int min, string error, Action<CommandLine, int> set, int max = int.MaxValue) =>
        new(name, "N", help, (c, v) =>
        {
            if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min || n > max) return error;
            set(c, n);
            return null;
        });

    static Option Text(string name, string value, string? help, string error, Action<CommandLine, string> set) =>
        new(name, value, help, (c, v) =>
        {
            if (string.IsNullOrWhiteSpace(v)) return error;
            set(c, v);
            return null;
        });

    static Option Checked(string name, string value, string help, Func<string, (bool Ok, string? Error)> check, Action<CommandLine, string> set, string missing) =>
        new(name, value, help, (c, v) =>
        {
            if (string.IsNullOrWhiteSpace(v)) return missing;
            var (ok, error) = check(v);
            if (!ok) return error;
            set(c, v.Trim());
            return null;
        });

    const string AdsError = "--ads needs normal, nofill or slow";
    const string QualityError = "--quality needs VeryLow, Low, Medium or High";

    static (bool, string?) CheckRemoteConfig(string v)
    {
        var t = v.Trim();
        // The value itself stays out of the message: an address may carry a user name and password.
        if (t.Contains("://", StringComparison.Ordinal))
            return Uri.TryCreate(t, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
                ? (true, null) : (false, "--remote-config takes a file or an http(s) address; other schemes are refused");
        return File.Exists(t) ? (true, null) : (false, $"--remote-config: no file '{Path.GetFullPath(t)}'");
    }

    static (bool, string?) CheckEndpoint(string v) =>
        EventUploader.TryParseEndpoint(v, out _, out var reason) ? (true, null) : (false, $"--analytics-endpoint needs an http(s) address ({reason})");

    static DemoAdBehaviour? ParseAds(string v) => v.Trim().ToLowerInvariant() switch
    {
        "normal" => DemoAdBehaviour.Normal,
        "nofill" => DemoAdBehaviour.NoFill,
        "slow" => DemoAdBehaviour.Slow,
        _ => null,
    };

    static readonly Option[] Options =
    {
        Switch("--headless", "run without a window", c => c.Headless = true),
        Number("--frames", "stop after N frames", 1, "--frames needs a whole number of 1 or more", (c, n) => c.Frames = n),
        Number("--seed", "seed the random source", int.MinValue, "--seed needs a whole number", (c, n) => c.Seed = n),
        Text("--data-dir", "DIR", "keep preferences, saves and logs in DIR", "--data-dir needs a folder", (c, v) => c.DataDir = v),
        Text("--screenshot", "FILE", "save the window as a PNG after the last frame", "--screenshot needs a file name", (c, v) => c.Screenshot = v),
        Number("--level", "start playing level N", 1, $"--level needs a level number from 1 to {UserProgressManager.MAX_LEVEL_INDEX}", (c, n) => c.Level = n, UserProgressManager.MAX_LEVEL_INDEX),
        new("--levels", "A-B", "with --headless --autoplay: play levels A to B, a line per attempt", (c, v) =>
        {
            if (!LevelRange.TryParse(v, out var r) || r.To > UserProgressManager.MAX_LEVEL_INDEX)
                return $"--levels needs two level numbers A-B with 1 <= A <= B <= {UserProgressManager.MAX_LEVEL_INDEX}";
            c.Levels = r;
            return null;
        }),
        Switch("--autoplay", "a bot steers the player's stickman", c => c.Autoplay = true),
        Text("--scene", "NAME", "start in a registered scene (physics: the physics demo)", "--scene needs a scene name", (c, v) => c.Scene = v),
        Switch("--dev", "development build: debug keys and tools (F1: the debug panel, F9: the mediation debugger)", c => c.Dev = true),
        Switch("--offline", "the machine reports no internet: remote config and ads fail", c => c.Offline = true),
        Checked("--remote-config", "SRC", "remote-config template: a file or an http(s) address", CheckRemoteConfig,
            (c, v) => c.RemoteConfig = v, "--remote-config needs a file or an http(s) address"),
        Checked("--analytics-endpoint", "URL", "post the stored analytics events to this http(s) collector", CheckEndpoint,
            (c, v) => c.AnalyticsEndpoint = v, "--analytics-endpoint needs an http(s) address"),
        Checked("--ads", "MODE", "demo ad network: normal, nofill or slow", v => ParseAds(v) != null ? (true, null) : (false, AdsError),
            (c, v) => c.Ads = ParseAds(v), AdsError),
        Checked("--quality", "LEVEL", "graphic quality for this run: VeryLow, Low, Medium or High",
            v => GraphicQualityController.TryParseLevel(v, out _) ? (true, null) : (false, QualityError),
            (c, v) => c.Quality = GraphicQualityController.TryParseLevel(v, out var q) ? q : null, QualityError),
        Switch("--verbose", "info lines on the console too", c => c.Verbose = true),
        Switch("--version", "print the version", c => c.ShowVersion = true),
        Switch("--help", "show this text", c => c.Help = true, alias: "-h"),
        Switch(AuthorLevelsCommand, null, c => c.Command = AuthorLevelsCommand),
        Switch("--regenerate", null, c => c.Regenerate = true),
        Text("--record", "FILE", "record the session (frame times, input, service answers) to FILE", "--record needs a file name", (c, v) => c.Record = v),
        Text("--replay", "FILE", "play a recorded session back (with --headless: without a window)", "--replay needs a file name", (c, v) => c.Replay = v),
        Text("--state-hash", "FILE", null, "--state-hash needs a file name", (c, v) => c.StateHash = v),
        Switch(PlainFramesOption, null, c => c.PlainFrames = true),
        Text("--startup-trace", "FILE", null, "--startup-trace needs a file name", (c, v) => c.StartupTrace = v),
    };

    const string Commands =
        "Commands:\n" +
        "  author-levels [--regenerate]  lay the brick grid of every level template and write it back\n" +
        "                                into the assets folder (--regenerate lays the maps out afresh)\n" +
        "  analytics-report [--data-dir DIR] [--json] [--html FILE]\n" +
        "                                summarise the recorded analytics events (--json: one JSON object,\n" +
        "                                --html: a page with charts)\n" +
        "  balance [--seeds N] [--seed N] [--levels A-B] [--out DIR] [--jobs N]\n" +
        "                                play every level once per seed (50 from seed 1) headless, side by side,\n" +
        "                                print win rate, fight length and brick share per level and write\n" +
        "                                balance.md and balance.svg into DIR (docs)";

    public static readonly string Usage = BuildUsage();

    static string BuildUsage()
    {
        var sb = new StringBuilder("Usage: BrickHatch [options]\n");
        static string NameOf(Option o) => o.Value == null ? o.Name : o.Name + " " + o.Value;
        int width = 0;
        foreach (var o in Options)
            if (o.Help != null) width = Math.Max(width, NameOf(o).Length);
        foreach (var o in Options)
        {
            if (o.Help == null) continue;
            sb.Append("  ").Append(NameOf(o).PadRight(width + 2)).Append(o.Help).Append('\n');
        }
        return sb.Append(Commands).ToString();
    }

    /// <summary>Parses the arguments; on a bad one returns null and the reason.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var c = new CommandLine();
        var kept = new List<string>();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            var option = Find(args[i]);
            if (option == null)
            {
                error = $"Unknown option '{args[i]}'";
                return null;
            }
            string? value = null;
            // A value that starts with "--" is the next option: a missing value must not swallow it.
            bool nextIsOption = i + 1 < args.Count && args[i + 1].StartsWith("--", StringComparison.Ordinal);
            if (option.Value != null && i + 1 < args.Count && !nextIsOption) value = args[++i];
            error = option.Apply(c, value);
            if (error != null)
            {
                if (option.Value != null && nextIsOption) error += $" ('{args[i + 1]}' is an option, not a value)";
                return null;
            }
            if (Array.IndexOf(NotReplayed, option.Name) >= 0) continue;
            kept.Add(option.Name);
            if (value != null) kept.Add(value);
        }
        if (c.Record != null && c.Replay != null)
        {
            error = "--record and --replay cannot be combined";
            return null;
        }
        c.SessionArgs = kept;
        return c;
    }

    static Option? Find(string arg)
    {
        foreach (var o in Options)
            if (o.Name == arg || o.Alias == arg) return o;
        return null;
    }

    /// <summary>The engine's share: data folder, seed, build flags and the game's identity.</summary>
    public EngineOptions ToEngineOptions() => new()
    {
        DataPath = DataDir != null ? Path.GetFullPath(DataDir) : null,
        Seed = Seed,
        IsDevBuild = Dev,
        Headless = Headless,
        Title = AppIdentity.Title,
        AppIdentifier = AppIdentity.Identifier,
        DataFolderName = AppIdentity.DataFolder,
        Version = AppIdentity.Version,
    };

    /// <summary>The game's share: what to play first and who steers; a command plays nothing.</summary>
    bool CountsFramesExactly => Headless || Record != null || Replaying;

    public GameLaunch ToGameLaunch() => Command != null
        ? GameLaunch.Default
        : new GameLaunch
        {
            Level = Level,
            Levels = Levels,
            Autoplay = Autoplay,
            Scene = Scene,
            // Nobody drags a joystick in a headless run: a chosen level starts as soon as it stands.
            StartLevelsOnLoad = Headless && (Level != null || Levels != null) && !Autoplay,
            // A developer starting the window on a level wants it on screen now, the services coming up beside it,
            // and the window keeps drawing while a level is built; runs that count frames exactly (headless, recorded,
            // replayed) start and build as a headless run does, so a recording replays alike anywhere.
            LevelBeforeStartup = !CountsFramesExactly && Level != null,
            BuildLevelOverFrames = !CountsFramesExactly,
            // Headless and autoplayed runs have nobody to read the policy.
            AskForPolicy = !Headless && !Autoplay,
        };
}
