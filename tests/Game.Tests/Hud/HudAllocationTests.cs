/*
 * Measures what the running HUD allocates: it boots a level with the leaderboard on, waits for the
 * countdown clock, then steps 360 frames and fails if one of them allocated. The checks at the end
 * prove that the clock and the board were live meanwhile.
 */
namespace Game.Tests.Hud;

public class HudAllocationTests
{
    [Fact]
    public void The_running_HUD_with_its_clock_and_leaderboard_allocates_nothing_per_frame_in_the_collect_phase()
    {
        using var app = new HudApp(leaderboard: true);
        var hud = app.Hud;
        app.StartCollect();
        app.Seconds(4f);
        var board = app.Board!;
        Assert.True(board._isInitialized, "the leaderboard is on");
        Assert.Contains(board._ranks, r => r.GetBrickCount() > 0);

        // The stickmen step aside (their own frames are measured where they are built); the HUD goes on
        // showing what they collected.
        foreach (var brain in app.Level.StickmansInLevel) brain.Entity.SetActive(false);
        app.Level._collectTime = 12f;
        Assert.True(app.RunUntil(() => hud.IsClockRunning, 5f), "the clock should start");
        app.Seconds(1.5f);
        int clockBefore = hud.ClockSeconds;

        var perFrame = new long[360];
        long mark = ThreadAllocations.Begin();
        for (int i = 0; i < perFrame.Length; i++)
        {
            app.Host.Step();
            perFrame[i] = ThreadAllocations.Since(mark);
            // Moving the mark up by this frame's bytes makes the next reading count the next frame
            // alone.
            mark += perFrame[i];
        }

        Assert.True(perFrame.All(b => b == 0), "frames that allocated: " + string.Join(", ",
            perFrame.Select((b, i) => (b, i)).Where(x => x.b != 0).Select(x => $"#{x.i} {x.b} B")));
        // 360 frames of 1/60 s last 6 s, so the clock drops by 5 or 6.
        Assert.InRange(clockBefore - hud.ClockSeconds, 5, 6);
        Assert.True(board.Entity.ActiveInHierarchy);
    }
}
