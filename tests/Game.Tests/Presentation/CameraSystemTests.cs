/*
 * Checks how the gameplay camera system picks its distance, frames its subjects and bends game
 * time. The pure distance formulas are called directly, while the other tests get a running engine
 * and camera system from Make and advance it frame by frame at 60 frames a second. Expected times
 * are therefore frame counts: 30 frames are half a second of real time, however slowly the game
 * clock runs. Time scale and pause state are reached through the static Time, so the order of
 * camera calls, pause holds and host runs in a test is part of what it checks.
 */
using System.Numerics;
using Kiln;
using Kiln.Hosting;
using Kiln.Rendering;

namespace Game.Tests.Presentation;

public class CameraSystemTests
{
    // Base 14, +0.12 per brick up to 24; +0.15 per hit point up to 32 (the shipped tuning).
    [Theory]
    [InlineData(0, 14f)]
    [InlineData(10, 15.2f)]
    [InlineData(50, 20f)]
    [InlineData(83, 23.96f)]
    [InlineData(84, 24f)]
    [InlineData(500, 24f)]
    public void Collect_distance_by_bricks(int bricks, float expected)
    {
        // Ten bricks give 14 + 10 * 0.12 = 15.2. At 83 the sum is 23.96, just under the cap, and
        // at 84 it would be 24.08, so the cap of 24 takes over.
        Assert.Equal(expected, GameplayCameraSystem.CollectDistance(14f, 0.12f, 24f, bricks), 3);
    }

    [Theory]
    [InlineData(0, 0f, 14f)]
    [InlineData(20, 0f, 17f)]
    [InlineData(20, 5f, 22f)]
    [InlineData(100, 0f, 29f)]
    [InlineData(100, 50f, 32f)]
    [InlineData(0, -40f, 0f)]
    public void Fight_distance_by_hit_points(int hp, float increase, float expected)
    {
        // The increase is added before the limits apply: 20 hit points give 14 + 3 + 5 = 22, and
        // 100 with an increase of 50 would give 79 but stops at 32. A negative increase can't push
        // the distance below zero: 14 - 40 comes out as 0.
        Assert.Equal(expected, GameplayCameraSystem.FightDistance(14f, 0.15f, 32f, hp, increase), 3);
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it. One frame has already run by then, so
    /// the tests read a camera system that has been through its first step.
    /// </summary>
    static (HeadlessHost host, GameplayCameraSystem cams) Make()
    {
        var host = new HeadlessHost(seed: 5, frameTime: 1f / 60f);
        var cams = new Entity("Cameras").Add<GameplayCameraSystem>();
        host.Step();
        return (host, cams);
    }

    [Fact]
    public void Main_camera_eases_to_the_target_distance_in_game_time()
    {
        var (host, cams) = Make();
        using var _ = host;
        Assert.Equal(GameplayCameraSystem.BASE_DISTANCE, cams.MinCameraDistance);
        cams.UpdateCameraBasedOnWeaponHP(40, 0f);
        Assert.Equal(22f, cams.TargetDistance, 3);
        // Half a second in, the distance must be on its way but not there yet. The upper bound of
        // 21.9 is what catches a jump straight to 22.
        host.Run(30);
        Assert.InRange(cams.CurrentDistance, 17f, 21.9f);
        host.Run(300);
        Assert.Equal(22f, cams.CurrentDistance, 1);
        Assert.Equal(cams.CurrentDistance, cams.PlayerCamera!.CameraDistance);
        // Paused, it stays where it is.
        Time.Pause.Hold(PauseReason.DebugClock, 0f);
        // The new target is set while the clock stands still, so a distance that eased in real
        // time would have drifted away from 22 during the next 60 frames.
        cams.UpdateCameraBasedOnWeaponHP(0, 0f);
        host.Run(60);
        Assert.Equal(22f, cams.CurrentDistance, 1);
        Time.Pause.Release(PauseReason.DebugClock);
    }

    // Portrait window; the player starts at the map's front edge, so it must sit low with the map ahead of it.
    [Theory]
    [InlineData(0)]
    [InlineData(80)]
    public void Collect_camera_frames_the_player_low_on_the_screen_at_any_zoom(int bricks)
    {
        var (host, cams) = Make();
        using var _ = host;
        Engine.Current.Screen.Resize(540, 960);
        var body = new Entity("Body");
        body.Transform.Position = new Vector3(3f, 0f, -10f);
        var inventory = new Entity("Inventory", body.Transform).Add<StickmanInventory>();
        // Bricks go straight into the inventory's list, since the count is what sets the zoom here
        // and no pick-up has to be played.
        for (int i = 0; i < bricks; i++) inventory._bricksInInventory.Add(new Entity("Brick", inventory.Transform).Add<BrickController>());
        cams.SetUpCameraCollect(body.Add<StickmanController>(c => c._inventory = inventory));
        // Ten seconds let the easing settle, so the framing is measured at the final distance for
        // both brick counts.
        host.Run(600);

        var onScreen = cams.ViewTransform!.Entity.Get<Camera>()!.WorldToScreen(body.Transform.Position);
        // The middle of a 540 pixel wide window is 270, so the player may be at most 10 pixels off
        // centre. Screen Y grows downwards, which makes 0.6 to 0.8 of the height the lower part.
        Assert.InRange(onScreen.X, 260f, 280f);
        Assert.InRange(onScreen.Y / 960f, 0.6f, 0.8f);
        // The lead is along the ground, straight ahead of the view, and grows with the distance.
        var lead = cams.PlayerCamera!.FollowOffset;
        Assert.Equal(0f, lead.Y, 4);
        Assert.Equal(cams.LookAhead * cams.CurrentDistance, lead.Z, 3);
        // Follow and look-at points move by the same lead, so the view shifts ahead without
        // changing its angle.
        Assert.Equal(lead, cams.PlayerCamera.LookAtOffset);
    }

    [Fact]
    public void Win_close_up_frames_the_winner_above_the_result_window()
    {
        var (host, cams) = Make();
        using var _ = host;
        Engine.Current.Screen.Resize(540, 960);
        var dino = new Entity("Dino").Transform;
        cams.ToggleEndFightCam(dino);
        host.Run(240);
        // The point measured is one unit above the winner's origin, and it must land in the upper
        // part of the screen, between 15 and 40 percent from the top.
        var onScreen = cams.ViewTransform!.Entity.Get<Camera>()!.WorldToScreen(dino.Position + new Vector3(0f, 1f, 0f));
        Assert.InRange(onScreen.Y / 960f, 0.15f, 0.4f);
    }

    [Fact]
    public void Special_cameras_take_over_and_add_their_distance()
    {
        var (host, cams) = Make();
        using var _ = host;
        var target = new Entity("Egg").Transform;
        float before = cams.ChestCamera!.CameraDistance;
        // Calling twice with the same target shows that the extra distance adds up, 2 + 2 = 4, and
        // is not merely set.
        cams.ToggleChestCamera(target, 2f);
        cams.ToggleChestCamera(target, 2f);
        host.Step();
        Assert.Equal(before + 4f, cams.ChestCamera.CameraDistance, 3);
        Assert.Same(cams.ChestCamera, CameraBrain.Main!.ActiveCamera);
        // A null target ends the close-up, and after the next frame the player camera is active
        // again.
        cams.ToggleChestCamera(null, 0f);
        host.Step();
        Assert.Same(cams.PlayerCamera, CameraBrain.Main!.ActiveCamera);
    }

    [Fact]
    public void Slow_motion_latest_call_wins_and_ends_at_normal_speed()
    {
        var (host, cams) = Make();
        using var _ = host;
        cams.SetTimeScale(0.3f, 0.5f);
        Assert.Equal(0.3f, Time.TimeScale);
        // The physics step shrinks with the time scale: 0.02 * 0.3 = 0.006.
        Assert.Equal(0.006f, Time.FixedDeltaTime, 4);
        host.Run(18); // 0.3 s of real time
        cams.SetTimeScale(0.5f, 0.3f);
        host.Run(12); // the first one's end passes: the second still holds
        Assert.Equal(0.5f, Time.TimeScale);
        // The second request began at 0.3 s and lasts 0.3 s, so it ends at 0.6 s. These frames
        // bring the total to 42, or 0.7 s.
        host.Run(12);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 5);
    }

    [Fact]
    public void Slow_motion_never_undoes_a_pause()
    {
        var (host, cams) = Make();
        using var _ = host;
        cams.SetTimeScale(0.3f, 0.3f);
        Time.Pause.Hold(PauseReason.Settings); // a menu pauses meanwhile
        // One second of real time passes with the game clock stopped, and the slow motion still
        // ends. Its end must not lift the menu's pause.
        host.Run(60);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(cams.IsSlowMotionRunning);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 5);
        // A request while paused leaves the pause alone too.
        cams.SetTimeScale(0.5f, 0.3f);
        Assert.Equal(0f, Time.TimeScale);
        Time.Pause.Release(PauseReason.Settings);
    }

    // A pause that lifts while slow motion still runs gives the slow scale back, not full speed; the slow
    // motion's end then gives back only its own share.
    [Fact]
    public void Slow_motion_under_a_pause_resumes_slowed_and_ends_at_normal_speed()
    {
        var (host, cams) = Make();
        using var _ = host;
        var pause = Time.Pause;
        pause.Hold(PauseReason.AdOverlay);
        cams.SetTimeScale(0.3f, 0.5f);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(cams.IsSlowMotionRunning);
        host.Run(12); // 0.2 s real
        pause.Release(PauseReason.AdOverlay);
        Assert.Equal(0.3f, Time.TimeScale, 5);
        // Together with the 12 frames under the pause this makes 0.6 s, so time spent paused
        // counts towards the slow motion's length.
        host.Run(24); // past the slow motion's 0.5 s
        Assert.False(cams.IsSlowMotionRunning);
        Assert.Equal(1f, Time.TimeScale);
        // The slow motion must leave no hold of its own behind once it is over.
        Assert.Equal(0, pause.HeldCount);
    }

    [Fact]
    public void Hit_slow_motion_fires_at_most_once_per_five_game_seconds()
    {
        var (host, cams) = Make();
        using var _ = host;
        cams.DoHitTargetSlomoEffect(Vector3.Zero);
        Assert.Equal(0.2f, Time.TimeScale);
        Assert.False(cams.IsSlomoCamReady);
        host.Run(30);
        Assert.Equal(1f, Time.TimeScale);
        // This request falls within the five seconds and must change nothing, even though the
        // first slow motion has already ended.
        cams.DoHitTargetSlomoEffect(Vector3.Zero);
        Assert.Equal(1f, Time.TimeScale);
        host.Run(5 * 60);
        Assert.True(cams.IsSlomoCamReady);
    }

    [Fact]
    public void End_fight_camera_frames_closer_and_slows_the_moment()
    {
        var (host, cams) = Make();
        using var _ = host;
        var target = new Entity("Dino").Transform;
        cams.ToggleEndFightCam(target);
        // The closer framing is set during the call itself, seven units nearer than the current
        // distance, with no frame run in between.
        Assert.Equal(cams.CurrentDistance - 7f, cams.FinalCamera!.CameraDistance, 3);
        Assert.True(cams.FinalCamera.Enabled);
        Assert.Equal(0.3f, Time.TimeScale);
        host.Run(40);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Sky_follows_the_theme_of_the_level()
    {
        var (host, cams) = Make();
        using var _ = host;
        var sky = new SkyBoxData { _topColor = "#102030", _horizonColor = "#405060", _groundColor = "#708090", _sunPitch = 90f };
        GameplayCameraSystem.ApplySky(RenderSettings.Current, sky);
        Assert.Equal(Color.Hex("#102030"), RenderSettings.Current.SkyTop);
        Assert.Equal(Color.Hex("#708090"), RenderSettings.Current.SkyBottom);
        // A sun pitch of 90 degrees means light falling straight down, so the direction's Y must
        // be close to -1.
        Assert.True(RenderSettings.Current.SunDirection.Y < -0.99f);
    }
}
