/*
 * Checks that a recorded game plays back to the same final line, and that unusable session files
 * are refused. Play wires up an engine by hand, feeds it scripted input and can record it; RunApp
 * replays the file through Program.Main, and AppProcess does so in a separate process. Equal lines
 * mean equal results, because the line of a plain run carries a hash of the state. The refusal
 * tests record a short good session, damage its text and replay that.
 */
using System.Numerics;
using BrickHatch;
using Game.Tests.Fight;
using Kiln;
using Kiln.Hosting;
using Kiln.Input;

namespace Game.Tests.App;

/// <summary>
/// A played level recorded with <c>--record</c> plays back with <c>--replay</c> to the same line, in this process and
/// in another; a session from another version, or a damaged one, is refused with a clear line. Alone: the app owns
/// the console.
/// </summary>
[Collection(FightLevelTests.COLLECTION)]
public class SessionTests
{
    /// <summary>
    /// Sets the --frames option, the number of frames run and the expected file length. The pattern
    /// for the recorded line spells out 900 itself and must change along with it.
    /// </summary>
    const int Frames = 900;

    // The player steers with the arrow keys, then drags the on-screen stick, while the level plays for fifteen seconds.
    static void Script(ScriptedInput input)
    {
        input.Press(Key.Up, 90, 120);
        input.Press(Key.Right, 150, 45);
        input.Drag(330, new Vector2(270, 700), new Vector2(200, 560), frames: 20, holdFrames: 150);
        input.Press(Key.Left, 620, 80);
        input.Drag(720, new Vector2(300, 650), new Vector2(380, 760), frames: 10, holdFrames: 90);
    }

    /// <summary>Plays level 2 headless as the app would, with the scripted input; records it when asked. Gives the line it ended on.</summary>
    static string Play(string data, string? record, bool withInput)
    {
        // Follows the steps of a headless start itself instead of calling Program.Main, because
        // the script needs host.Input before the first frame.
        var args = new List<string> { "--headless", "--level", "2", "--seed", "9", "--frames", Frames.ToString(), "--data-dir", data };
        if (record != null) args.AddRange(new[] { "--record", record });
        var options = CommandLine.Parse(args, out var error)!;
        Assert.Null(error);
        var engine = new Engine(options.ToEngineOptions());
        // Recording starts before the host exists and is attached after Compose but before Setup
        // and Open; keep that order. Without a record file, error is still null from parsing and
        // the next assertion passes.
        var sessions = record != null ? Sessions.StartRecording(engine, options, out error) : null;
        Assert.Null(error);
        using var host = new HeadlessHost(engine);
        Composition.Compose(engine, AppHost.Headless, options);
        sessions?.Attach(engine);
        GameBoot.Setup(engine, options.ToGameLaunch());
        Assert.True(GameBoot.Open(engine));
        if (withInput) Script(host.Input);
        // Run returns the number of frames it ran, so a game that stopped early fails here and not
        // later as a puzzling mismatch.
        Assert.Equal(Frames, host.Run(Frames));
        var line = Sessions.StateLine(engine);
        // The same line is passed twice and comes back as the file's "state" and "end" lines.
        // Without a recorder the status counts as 0.
        Assert.Equal(0, sessions?.Finish(line, line) ?? 0);
        sessions?.Cleanup();
        return line;
    }

    static (int Code, string Out, string Err) RunApp(params string[] args)
    {
        var (stdout, stderr) = (Console.Out, Console.Error);
        var (captured, errors) = (new StringWriter(), new StringWriter());
        Console.SetOut(captured);
        Console.SetError(errors);
        try { return (Program.Main(args), captured.ToString(), errors.ToString()); }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
    }

    /// <summary>
    /// Drops blank lines and carriage returns first; throws when the text has no line at all.
    /// </summary>
    static string LastLine(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Last();

    [Fact]
    public void A_recorded_level_with_input_replays_to_the_same_line_here_and_in_another_process()
    {
        var root = Directory.CreateTempSubdirectory("bh-session-").FullName;
        try
        {
            var file = Path.Combine(root, "level2.session");
            // Plays "a" and "b" use separate data folders, so neither can be affected by what the
            // other saved.
            var recorded = Play(Path.Combine(root, "a"), file, withInput: true);
            // The hash must be exactly 16 lowercase hexadecimal digits.
            Assert.Matches("^\\{\"frames\":900,\"level\":2,\"stateHash\":\"[0-9a-f]{16}\"\\}$", recorded);
            // The input mattered: the same level and seed left alone end elsewhere.
            Assert.NotEqual(recorded, Play(Path.Combine(root, "b"), null, withInput: false));

            var lines = File.ReadAllLines(file);
            // One header line, 900 frame lines, then the "state" and "end" lines: 903 in all.
            Assert.Equal(Frames + 3, lines.Length);
            Assert.Equal("state " + recorded, lines[^2]);
            Assert.Equal("end " + recorded, lines[^1]);

            // Neither level, seed nor frame count is passed, so the replay can match only if it
            // takes them from the file.
            var here = RunApp("--replay", file, "--headless");
            Assert.True(here.Code == 0, here.Err);
            Assert.Equal(recorded, LastLine(here.Out));

            Skip.If(AppProcess.AppDll == null, "the game is not built next to the tests");
            var child = AppProcess.Run(new[] { "--replay", file, "--headless" });
            Assert.True(child.ExitCode == 0, child.ToString());
            Assert.Equal(recorded, child.OutLines.Last());
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    [SkippableFact]
    public void An_autoplayed_level_recorded_in_one_process_replays_to_its_result_line_in_another()
    {
        // Without the built app there is no process to start; SkippableFact reports the test as
        // skipped, not failed.
        Skip.If(AppProcess.AppDll == null, "the game is not built next to the tests");
        var root = Directory.CreateTempSubdirectory("bh-session-").FullName;
        try
        {
            var file = Path.Combine(root, "level4.session");
            // Recording and replay each run in their own process, so the file given to --replay
            // has to carry the game from one to the other.
            var recorded = AppProcess.Run(new[] { "--headless", "--autoplay", "--level", "4", "--seed", "3", "--data-dir", Path.Combine(root, "d"), "--record", file });
            Assert.True(recorded.ExitCode == 0, recorded.ToString());
            var line = recorded.OutLines.Last();
            Assert.StartsWith("{\"level\":4,\"result\":\"", line);

            var replayed = AppProcess.Run(new[] { "--replay", file, "--headless" });
            Assert.True(replayed.ExitCode == 0, replayed.ToString());
            Assert.Equal(line, replayed.OutLines.Last());
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    public static TheoryData<string, Func<string[], string[]>, string> Refused => new()
    {
        { "another version", l => l.Select((s, i) => i == 0 ? s.Replace("\"version\":\"" + AppIdentity.Version + "\"", "\"version\":\"0.0.1\"") : s).ToArray(), "was recorded by version 0.0.1; this is version " + AppIdentity.Version },
        { "a torn frame", l => l.Take(40).Append(l[40][..9]).ToArray(), "line 41: not a frame" },
        { "a frame of nonsense", l => l.Take(5).Append("zz 540 960 10 - - - 0,0,0 0 - - 0").Concat(l.Skip(6)).ToArray(), "line 6: not a frame" },
        { "no session at all", _ => new[] { "PK\u0003\u0004 not a session" }, "is no recorded session" },
        { "an empty file", _ => Array.Empty<string>(), "is empty" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_session_from_another_version_or_a_damaged_one_is_refused_with_a_clear_line(string what, Func<string[], string[]> damage, string message)
    {
        var root = Directory.CreateTempSubdirectory("bh-session-").FullName;
        try
        {
            var good = Path.Combine(root, "good.session");
            // Sixty frames give enough lines for the torn case, which needs at least 41.
            var (code, _, err) = RunApp("--headless", "--level", "1", "--frames", "60", "--data-dir", Path.Combine(root, "d"), "--record", good);
            Assert.True(code == 0, err);
            var bad = Path.Combine(root, "bad.session");
            File.WriteAllLines(bad, damage(File.ReadAllLines(good)));

            var refused = RunApp("--replay", bad, "--headless");
            // The row's name serves only to tell in the failure message which damage was not
            // refused.
            Assert.True(refused.Code == 2, $"{what}: exit {refused.Code}\n{refused.Err}");
            Assert.Contains(message, refused.Err);
            Assert.StartsWith("--replay: ", refused.Err);
            // Nothing may be printed to standard output for a refused session.
            Assert.Equal("", refused.Out);
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Recording_and_replaying_at_once_is_a_bad_option()
    {
        // Neither file is created here, so the clash must be reported from the options alone.
        var (code, _, err) = RunApp("--record", "a.session", "--replay", "b.session");
        Assert.Equal(2, code);
        Assert.Contains("--record and --replay cannot be combined", err);
    }
}
