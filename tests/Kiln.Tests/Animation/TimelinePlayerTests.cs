/*
 * Plays timelines on a headless engine that is stepped by hand with a fixed frame time, and checks
 * what the player did to entities, an animator and callback listeners. Each test opens a host
 * first, because Host makes its engine current and the entities from Stage and the static Time
 * belong to that engine. Tracks name their targets, and those names match children of the entity
 * that carries the player. Expected times are frame counts multiplied by the frame time.
 */
using System.Text.Json;
using Kiln.Animation;
using Kiln.Hosting;

namespace Kiln.Tests.Animation;

public class TimelinePlayerTests
{
    /// <summary>
    /// The "Cues" clips stand out of time order on purpose of the check below: "Begin" at 0 must be
    /// heard before "Burst" at 0.75. Callback tracks need no target.
    /// </summary>
    const string Json = """
    {
      "Name": "Hatch cut",
      "Duration": 1.5,
      "Tracks": [
        { "Name": "Shell", "Kind": "Activation", "Target": "Shell", "Clips": [ { "Start": 0.5, "Duration": 0.5 } ] },
        { "Name": "Rider", "Kind": "Animation", "Target": "Rider", "Clips": [ { "Start": 0.2, "Trigger": "Sit" } ] },
        { "Name": "Cues", "Kind": "Callback", "Clips": [ { "Start": 0.75, "Callback": "Burst" }, { "Start": 0, "Callback": "Begin" } ] }
      ]
    }
    """;

    // A rider that sits down on "Sit", as a character in a cut scene does.
    static AnimatorController RiderController()
    {
        var c = new AnimatorController("Rider").Trigger("Sit");
        c.AddState("Idle", AnimationClip.Empty("Idle"));
        c.AddState("Sit", AnimationClip.Empty("Sit"));
        c.AddAnyStateTransition("Sit", 0.2f, AnimatorCondition.If("Sit"));
        return c;
    }

    static HeadlessHost Host(float frameTime)
    {
        var host = new HeadlessHost(seed: 7, frameTime: frameTime);
        host.Engine.MakeCurrent();
        return host;
    }

    static (Entity stage, Entity shell, Animator rider, TimelinePlayer player) Stage()
    {
        var stage = new Entity("Stage");
        var shell = new Entity("Shell", stage.Transform);
        // The controller is assigned in the Add callback, which runs before the component's
        // creation hook.
        var rider = new Entity("Rider", stage.Transform).Add<Animator>(a => a.Controller = RiderController());
        var player = stage.Add<TimelinePlayer>();
        return (stage, shell, rider, player);
    }

    [Fact]
    public void Plays_activation_animation_and_callback_clips_from_json_at_their_times()
    {
        using var host = Host(0.05f);
        var (_, shell, rider, player) = Stage();
        var asset = JsonSerializer.Deserialize<TimelineAsset>(Json, Assets.Json)!;
        asset.Validate();
        var heard = new List<(string, float)>();
        player.CallbackRaised += n => heard.Add((n, player.Time));
        int finished = 0, stopped = 0;
        player.Finished += _ => finished++;
        player.Stopped += _ => stopped++;
        // One frame passes before Play, so the animator's first-frame hook is already behind it.
        host.Step();

        player.Play(asset);
        // Play applies time 0 at once, without waiting for a step: the clip at 0 is raised, and
        // the shell is hidden because 0 lies outside its 0.5 to 1.0 s clip.
        Assert.Equal(new[] { "Begin" }, heard.Select(h => h.Item1));
        Assert.False(shell.ActiveSelf);

        var shellOn = new List<bool>();
        // 40 frames of 0.05 s make 2 s, so the 1.5 s timeline ends inside the loop. The comparison
        // below allows 0.0001 s for float rounding: i = 9 ends at 0.5 s and is on, i = 19 ends at
        // 1.0 s and is off.
        for (int i = 0; i < 40; i++)
        {
            host.Step();
            shellOn.Add(shell.ActiveSelf);
        }

        // Frame i ends at 0.05·(i+1) s: the shell shows from 0.5 s until 1.0 s.
        Assert.Equal(Enumerable.Range(0, 40).Select(i => (i + 1) * 0.05f is >= 0.4999f and < 0.9999f), shellOn);
        Assert.Equal(new[] { "Begin", "Burst" }, heard.Select(h => h.Item1));
        // A callback is raised on the first frame that reaches its time, so it can come up to one
        // frame (0.05 s) late.
        Assert.InRange(heard[1].Item2, 0.75f, 0.8f);
        Assert.Equal("Sit", rider.GetCurrentStateInfo().Name);
        Assert.Equal(1, finished);
        // Running to the end raises both events, once each; the next test shows that Stop raises
        // only Stopped.
        Assert.Equal(1, stopped);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Real_time_player_runs_while_paused_and_stop_ends_it_without_finishing()
    {
        using var host = Host(0.1f);
        var (_, shell, _, player) = Stage();
        var asset = new TimelineAsset { Name = "Menu" }.Activation("Shell", 0f, 0.5f).Callback(0.3f, "Ping");
        int pings = 0, finished = 0, stopped = 0;
        player.SetCallback("Ping", () => pings++);
        player.Finished += _ => finished++;
        player.Stopped += _ => stopped++;
        player.UseRealTime = true;
        // Game time stands still from here on, so only a player on real time can move.
        Time.TimeScale = 0f;

        player.Play(asset);
        // Four frames of 0.1 s reach 0.4 s, past the callback at 0.3 s but before the shell's clip
        // ends at 0.5 s.
        host.Run(4);
        Assert.Equal(1, pings);
        Assert.True(shell.ActiveSelf);
        player.Stop();
        Assert.Equal((0, 1), (finished, stopped));

        // The time scale is still 0, so on game time the replay starts from 0 and stays there for
        // all 20 frames; the callback count therefore remains 1.
        player.UseRealTime = false;
        player.Play();
        host.Run(20);
        Assert.Equal(0f, player.Time);
        Assert.Equal(1, pings);
    }

    [Fact]
    public void Missing_bindings_are_reported_and_skipped()
    {
        using var host = Host(0.1f);
        var (_, _, _, player) = Stage();
        // The log event is static and shared with other tests, so a unique asset name lets the
        // checks below pick out this test's lines.
        var asset = new TimelineAsset { Name = "Broken_" + Guid.NewGuid().ToString("N") }
            .Activation("Ghost", 0f, 0.2f).AnimationTrigger("Nobody", 0.1f, "Sit").Callback(0.3f, "End");
        var lines = new List<string>();
        // Other threads may log while this listener is attached, hence the lock round the list.
        void OnLog(LogMessage m) { lock (lines) lines.Add(m.Text); }
        Log.MessageLogged += OnLog;
        try
        {
            int ends = 0;
            player.CallbackRaised += _ => ends++;
            player.Play(asset);
            host.Run(10);
            // The callback at 0.3 s still arrives, although both tracks before it have no target.
            Assert.Equal(1, ends);
        }
        finally { Log.MessageLogged -= OnLog; }
        lock (lines)
        {
            // Exactly one line per missing target, although the timeline was played over several
            // frames.
            Assert.Single(lines, l => l.Contains(asset.Name) && l.Contains("'Ghost' is bound to nothing"));
            Assert.Single(lines, l => l.Contains(asset.Name) && l.Contains("'Nobody' is bound to nothing"));
        }
    }
}
