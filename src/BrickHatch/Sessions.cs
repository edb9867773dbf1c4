using System.Globalization;
using Kiln;
using Kiln.Hosting;

namespace BrickHatch;

/// <summary>
/// Recorded sessions for the app: <c>--record FILE</c> keeps a run's frame times, input and service answers with its
/// seed, version and options; <c>--replay FILE</c> plays one back, in the window or headless, from the saved data it
/// began with (in a folder of its own, so the player's own data is never touched), and tells whether it came to the
/// same line.
/// </summary>
public sealed class Sessions
{
    SessionRecorder? recorder;
    SessionPlayer? player;
    SessionFile? replayed;
    string? replayData;
    bool headless;

    public bool Active => recorder != null || player != null;

    /// <summary>
    /// For <c>--replay</c>: reads the session and gives the options to run it with (its own, its seed, a fresh data
    /// folder holding its saved files, how long it runs); null and the reason when it cannot be played here.
    /// </summary>
    public static CommandLine? PrepareReplay(CommandLine asked, out Sessions? sessions, out string? error)
    {
        sessions = null;
        var file = SessionFile.Read(asked.Replay!, out error);
        if (file == null)
        {
            error = "--replay: " + error;
            return null;
        }
        if (file.Header.Version != AppIdentity.Version)
        {
            error = $"--replay: {asked.Replay} was recorded by version {file.Header.Version}; this is version {AppIdentity.Version}, which may play it differently";
            return null;
        }
        if (file.Frames.Count == 0)
        {
            error = $"--replay: {asked.Replay} holds no frames";
            return null;
        }
        var data = Path.Combine(Path.GetTempPath(), "brickhatch-replay-" + Guid.NewGuid().ToString("N"));
        if (!WriteData(data, file.Header.Files, out error))
        {
            TryDelete(data);
            error = "--replay: " + error;
            return null;
        }
        var args = new List<string>(file.Header.Args)
        {
            "--seed", file.Header.Seed.ToString(CultureInfo.InvariantCulture),
            "--data-dir", data,
            "--frames", file.Frames.Count.ToString(CultureInfo.InvariantCulture),
        };
        if (asked.Headless) args.Add("--headless");
        // A window session has no autoplay result of its own: headless, its frames are run as they came.
        if (asked.Headless && !file.Header.Headless) args.Add(CommandLine.PlainFramesOption);
        if (asked.Screenshot != null) args.AddRange(new[] { "--screenshot", asked.Screenshot });
        if (asked.Verbose && !args.Contains("--verbose")) args.Add("--verbose");
        var options = CommandLine.Parse(args, out var bad);
        if (options == null)
        {
            TryDelete(data);
            error = $"--replay: the options of {asked.Replay} are not understood here ({bad})";
            return null;
        }
        sessions = new Sessions { replayed = file, replayData = data, headless = asked.Headless };
        options.Replaying = true;
        return options;
    }

    /// <summary>For <c>--record</c>: opens the file and keeps the data folder as it is before the game starts. Null and the reason on failure.</summary>
    public static Sessions? StartRecording(Engine engine, CommandLine options, out string? error)
    {
        var recorder = SessionRecorder.Start(engine, options.Record!, options.SessionArgs, out error);
        return recorder == null ? null : new Sessions { recorder = recorder };
    }

    /// <summary>Takes over (replay) or listens to (record) the engine's input once the host and services are in place.</summary>
    public void Attach(Engine engine)
    {
        recorder?.Attach();
        if (replayed != null)
        {
            player = new SessionPlayer(replayed);
            player.Attach(engine);
            Log.Info($"Replaying a session of {replayed.Frames.Count} frames (seed {replayed.Header.Seed})");
        }
    }

    /// <summary>The line a run with no level result of its own ends on: frames run, the level and its state hash.</summary>
    public static string StateLine(Engine engine)
    {
        engine.MakeCurrent();
        int level = GameplayController.Instance?.LevelIndex ?? 0;
        ulong hash = LevelStateHash.Of(engine);
        return string.Create(CultureInfo.InvariantCulture,
            $"{{\"frames\":{engine.Clock.FrameCount},\"level\":{level},\"stateHash\":\"{hash:x16}\"}}");
    }

    /// <summary>
    /// Ends the session on <paramref name="line"/> (what the run printed) and <paramref name="state"/> (its state line):
    /// both written into a recording; in a replay compared with the recorded ones (the state line when the session was
    /// recorded in the other host), 1 when they differ.
    /// </summary>
    public int Finish(string line, string state)
    {
        if (recorder != null)
        {
            recorder.Finish(line, state);
            recorder.Dispose();
            recorder = null;
        }
        int code = 0;
        if (replayed != null)
        {
            if (player != null && !player.Finished)
                Log.Warning($"Replay: the run ended after {player.FramesPlayed} of the {player.FrameCount} recorded frames");
            bool sameHost = replayed.Header.Headless == headless;
            string? recorded = sameHost ? replayed.Result : replayed.State;
            string replayedLine = sameHost ? line : state;
            if (recorded == null) Log.Warning("Replay: the recording has no end line to compare with (it was cut short)");
            else if (recorded != replayedLine)
            {
                Console.Error.WriteLine($"Replay came to a different end than recorded:\n  recorded: {recorded}\n  replayed: {replayedLine}");
                code = 1;
            }
            else Log.Info("Replay came to the recorded end");
        }
        return code;
    }

    /// <summary>Removes the replay's own data folder (after the engine is gone).</summary>
    public void Cleanup()
    {
        recorder?.Dispose();
        recorder = null;
        if (replayData != null) TryDelete(replayData);
        replayData = null;
    }

    static bool WriteData(string root, Dictionary<string, string> files, out string? error)
    {
        error = null;
        var full = Path.GetFullPath(root);
        try
        {
            Directory.CreateDirectory(full);
            foreach (var (rel, text) in files)
            {
                // Only files inside the folder: a session file names them, and it may come from anyone.
                var target = Path.GetFullPath(Path.Combine(full, rel));
                if (Path.IsPathRooted(rel) || !target.StartsWith(full + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                {
                    error = $"the session names a saved file outside its data folder ('{rel}')";
                    return false;
                }
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.WriteAllText(target, text);
            }
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"the saved data could not be laid out in {full}: {ex.Message}";
            return false;
        }
    }

    static void TryDelete(string dir)
    {
        try { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
