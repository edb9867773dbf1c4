/*
 * Drives the HUD through a whole booted game, from the home overlay through the collect countdown
 * to the enemy arrows in the fight. Each test makes its own HudApp, acts through the screen, the
 * level or a button click, steps frames and then reads the HUD's fields. Where a scene is
 * reloaded, the test waits for the new screen before it looks again, because the old HUD goes with
 * the old screen. Two stub scenes stand in for the settings and the shop, so the navigation can be
 * tested by itself.
 */
using System.Numerics;
using Farrowdale.ScenesManager;
using Kiln;
using Kiln.Rendering;
using Kiln.UI;

namespace Game.Tests.Hud;

public class HudTests
{
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(7, true)]
    public void The_home_overlay_names_the_level_and_offers_the_shop_from_level_two(int level, bool shop)
    {
        using var app = new HudApp(level);
        var hud = app.Hud;
        Assert.True(hud._homeUI!.ActiveInHierarchy);
        Assert.False(hud._gameplayUI!.ActiveSelf);
        Assert.Equal($"关卡 {level}", hud._titleLevel!.Value);
        Assert.Equal(shop, hud._shopButton!.ActiveSelf);
    }

    [Fact]
    public void The_level_start_swaps_the_home_overlay_for_the_gameplay_overlay_and_the_end_takes_it_away()
    {
        using var app = new HudApp();
        var hud = app.Hud;
        app.StartCollect();
        Assert.False(hud._homeUI!.ActiveSelf);
        Assert.True(hud._gameplayUI!.ActiveInHierarchy);
        Assert.True(hud._replayBtn!.Entity.ActiveInHierarchy);
        Assert.False(hud._clock!.ActiveSelf);
        Assert.False(hud._enemyIndicatorsCanvas!.Entity.ActiveSelf);

        app.Screen.Win();
        app.Host.Step();
        Assert.False(hud._gameplayUI.ActiveSelf);
    }

    [Fact]
    public void The_desktop_controls_show_on_the_home_overlay_until_a_level_has_started_once()
    {
        // Both apps below share this data folder, so what the first one saves is what the second
        // one starts from.
        var dir = Directory.CreateTempSubdirectory("brickhatch-hud-").FullName;
        try
        {
            using (var app = new HudApp(dataPath: dir))
            {
                var hint = app.Hud._controlsHint!;
                Assert.True(hint.ActiveInHierarchy);
                Assert.Equal(UIManager.CONTROLS_HINT, hint.GetInChildren<Text>()!.Value);

                // Reloaded before anyone played: still there.
                app.Screen.ResetScene();
                // The new screen is kept, because the next reload has to wait for a screen other
                // than this one.
                var second = app.WaitForLevel(app.Screen);
                Assert.True(app.Hud._controlsHint!.ActiveInHierarchy);

                app.StartCollect();
                app.Screen.ResetScene();
                app.WaitForLevel(second);
                Assert.False(app.Hud._controlsHint!.ActiveSelf);
            }
            // The first app is disposed by now; a fresh boot on the same folder shows that the
            // hint's state outlives the run.
            using (var again = new HudApp(dataPath: dir))
                Assert.False(again.Hud._controlsHint!.ActiveSelf);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// The colour the clock should aim for: 3 and below is red, 4 and 5 are orange, 6 and above is
    /// calm.
    /// </summary>
    static Color Expected(int seconds) =>
        seconds <= 3 ? HudStyle.ClockRed : seconds <= 5 ? HudStyle.ClockOrange : HudStyle.ClockCalm;

    [Theory]
    [InlineData(27f)]
    [InlineData(14f)]
    [InlineData(5f)]
    public void The_clock_counts_the_seconds_to_the_fight_with_the_ring_and_its_warning_colours(float collectTime)
    {
        using var app = new HudApp();
        var hud = app.Hud;
        // Set before the collect phase starts, so the countdown runs on the test's own length.
        app.Level._collectTime = collectTime;
        app.StartCollect();

        // Per number shown: the frame it first appeared in, the colour it aimed for then, and the
        // ring's last fill while it stood.
        var shownAt = new Dictionary<int, int>();
        var colourAt = new Dictionary<int, Color>();
        var fillBeforeNext = new Dictionary<int, float>();
        int fightFrame = -1, lastShownFrame = -1, previous = int.MaxValue;
        // Stops at the fight, or 3 s after it was due: with a collect time of 5 s that is (5 + 3)
        // * 60 = 480 frames.
        for (int f = 0; f < (int)((collectTime + 3f) * 60f) && fightFrame < 0; f++)
        {
            app.Host.Step();
            // Read before the clock's visibility is tested, as the clock may already be hidden in
            // the frame the fight starts.
            if (app.Level.CurrentState == app.Level._fightState && fightFrame < 0) fightFrame = app.Frame;
            if (!hud._clock!.ActiveSelf) continue;
            int s = hud.ClockSeconds;
            Assert.True(s <= previous, $"the clock went back up from {previous} to {s}");
            if (s != previous)
            {
                shownAt[s] = app.Frame;
                colourAt[s] = hud.ClockTargetColor;
                Assert.Equal(s.ToString(), hud._textClock!.Value);
            }
            // Overwritten in each frame the number stands, so what stays is the fill just before
            // the next number.
            fillBeforeNext[s] = hud._fullTime!.FillAmount;
            previous = s;
            lastShownFrame = app.Frame;
        }
        Assert.True(fightFrame > 0, "the fight should start");

        // The clock starts at 10, or one second below a shorter collect time: 27 and 14 give 10,
        // while 5 gives 4 and so the numbers 4, 3, 2, 1.
        int first = (int)Math.Min(10f, collectTime - 1f);
        Assert.Equal(Enumerable.Range(1, first).Reverse(), shownAt.Keys);
        foreach (var (s, frame) in shownAt)
        {
            // Each number stands for the seconds left until the fight.
            Assert.InRange((fightFrame - frame) * app.FrameTime, s - 0.05f, s + 0.05f);
            Assert.Equal(Expected(s), colourAt[s]);
            // The ring empties by a tenth per second, so the 7 ends at a fill of 0.7.
            Assert.Equal(s * 0.1f, fillBeforeNext[s], 2);
        }
        // The clock stays up until the fight: its last visible frame is the fight's first or the
        // one before.
        Assert.InRange(fightFrame - lastShownFrame, 0, 1);
        app.Seconds(1f);
        Assert.False(hud._clock!.ActiveSelf);
    }

    [Fact]
    public void The_ring_takes_its_warning_colour_within_half_a_second()
    {
        using var app = new HudApp();
        var hud = app.Hud;
        app.Level._collectTime = 12f;
        app.StartCollect();
        Assert.True(app.RunUntil(() => hud._clock!.ActiveSelf && hud.ClockSeconds == 5, 12f));
        var before = hud._fullTime!.Color;
        // The colour fades instead of jumping: after 0.15 s it must have left the old colour
        // without reaching orange, and after 0.55 s in all it must be there.
        app.Seconds(0.15f);
        var midway = hud._fullTime.Color;
        app.Seconds(0.4f);
        Assert.NotEqual(HudStyle.ClockOrange, midway);
        Assert.NotEqual(before, midway);
        Assert.Equal(HudStyle.ClockOrange, hud._fullTime.Color);
    }

    [Fact]
    public void Replay_reloads_the_same_level_once()
    {
        using var app = new HudApp(level: 2);
        app.StartCollect();
        var first = app.Screen;
        int loads = 0;
        // Subscribed after the boot, so the first load isn't counted and the two clicks may add
        // just one.
        Manager.onSceneLoadStart += _ => loads++;
        app.Hud._replayBtn!.Click();
        app.Hud._replayBtn!.Click();
        var second = app.WaitForLevel(first);
        Assert.Equal(1, loads);
        Assert.NotSame(first, second);
        Assert.Equal(2, second.LevelIndex);
        Assert.True(app.Hud._homeUI!.ActiveInHierarchy);
    }

    sealed class StubScreen : Controller
    {
        public string Scene = "";
        public override string SceneName() => Scene;
    }

    /// <summary>
    /// Registers a bare scene under the given name: a root with a canvas and a controller that
    /// answers to that name, which is what the tests look for on top of the stack.
    /// </summary>
    static void RegisterStub(Engine engine, string name) => engine.Scenes.Register(name, _ =>
    {
        var root = new Entity(name);
        var canvas = root.Add<Canvas>();
        root.Add<StubScreen>(s => { s.Scene = name; s.canvases.Add(canvas); });
    });

    [Fact]
    public void Settings_open_over_the_level_and_the_shop_in_its_place()
    {
        using var app = new HudApp(level: 2);
        RegisterStub(app.Host.Engine, UIManager.SETTING_SCENE);
        RegisterStub(app.Host.Engine, UIManager.SHOP_SCENE);

        app.Hud._settingBtn!.Click();
        Assert.True(app.RunUntil(() => Manager.TopController()?.SceneName() == UIManager.SETTING_SCENE, 2f));
        // The settings lie on top, so the level's controller is still the main one; the shop below
        // replaces it, and Instance becomes null.
        Assert.IsType<GameplayController>(Manager.MainController);
        Manager.Close(Manager.TopController()!);
        // The shop is clicked once the settings are gone and the shield is off again, so the
        // second change doesn't start inside the first.
        Assert.True(app.RunUntil(() => Manager.ControllerCount == 1 && Manager.Object.GetState() == ManagerObject.State.SHIELD_OFF, 2f));

        app.Hud._shopButton!.GetInChildren<Button>()!.Click();
        Assert.True(app.RunUntil(() => Manager.MainController?.SceneName() == UIManager.SHOP_SCENE, 2f));
        Assert.Null(GameplayController.Instance);
    }

    /// <summary>
    /// The world direction that a view with this rotation has on its right.
    /// </summary>
    static Vector3 RightOf(Quaternion q) => Vector3.Transform(Vector3.UnitX, q);

    [Fact]
    public void In_the_fight_a_dinosaur_off_the_screen_gets_an_arrow_on_that_edge_and_one_on_it_none()
    {
        using var app = new HudApp(seed: 5);
        var hud = app.Hud;
        app.Level._collectTime = 2f;
        app.StartCollect();
        Assert.True(app.RunUntil(() => hud.ArrowsRunning, 30f), "the arrows should start after combat begins");
        Assert.Equal(app.Level.StickmansInLevel.Count, hud._enemiesIndicators.Count);
        Assert.True(hud._enemyIndicatorsCanvas!.Entity.ActiveInHierarchy);

        // Everything stands still; a camera of our own looks on.
        Time.Pause.Hold(PauseReason.DebugClock, 0f);
        var cam = new Entity("TestCamera").Add<Camera>(c => c.Depth = 100);
        int bot = 1;
        var dino = app.Level.StickmansInLevel[bot].FightWeapon!;
        Assert.False(dino.IsDead);
        var target = dino.Transform.Position;
        var look = Quaternion.Normalize(KMath.LookRotation(Vector3.Normalize(new Vector3(0f, -0.6f, 1f))));
        cam.Transform.Rotation = look;
        // From the target 30 units back along the line of sight, so a camera placed there looks
        // straight at it.
        var back = -Vector3.Transform(Vector3.UnitZ, look) * 30f;

        // The dinosaur far to one side of the view.
        cam.Transform.Position = target + back - RightOf(look) * 60f;
        app.Host.Step();
        var p = cam.WorldToScreen(target);
        Assert.True(p.X > app.Host.Engine.Screen.Width + UIManager.ARROW_VISIBLE_TOLERANCE || p.X < -UIManager.ARROW_VISIBLE_TOLERANCE);
        // The side is taken from the projected point, so the expected edge follows the camera's
        // own left and right.
        bool right = p.X > 0;
        var arrow = hud._enemiesIndicators[bot];
        Assert.True(arrow.Entity.ActiveInHierarchy, "an off-screen dinosaur has an arrow");
        var c = arrow.Rect.ScreenRect.Center;
        float edge = right ? app.Host.Engine.Screen.Width - UIManager.ARROW_MARGIN : UIManager.ARROW_MARGIN;
        Assert.Equal(edge, c.X, 0);
        Assert.Equal(arrow.Color, app.Level.StickmansInLevel[bot].ColorData!.GetMainMaterial().GetColor());

        // Right in front of the camera.
        cam.Transform.Position = target + back;
        app.Host.Step();
        Assert.False(arrow.Entity.ActiveSelf, "a dinosaur on the screen has none");
        Time.Pause.Release(PauseReason.DebugClock);
    }
}
