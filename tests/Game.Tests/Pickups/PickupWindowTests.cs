/*
 * Renders pickups in a window and checks by pixel colour that their parts show where they should.
 * Stage builds the gameplay screen with a collecting player at the origin, and each test adds
 * pickups, steps or captures frames, and steers by writing to Stick. World points are projected
 * through the main camera to pixels, and CountAround counts the matching colours near them. A
 * projection fits a screenshot only if no frame runs between the two.
 */
using System.Numerics;
using Farrowdale.ScenesManager;
using Kiln;
using Kiln.Rendering;
using G = PowerGate.GateType;

namespace Game.Tests.Pickups;

/// <summary>Pickups in a real window (under xvfb in CI), seen through the gameplay camera over a plain grey floor.</summary>
[Collection(WindowCollection.Name)]
public class PickupWindowTests
{
    /// <summary>The gameplay screen in a window with the player collecting at the origin.</summary>
    sealed class Stage : IDisposable
    {
        public readonly WindowHarness Window;
        public readonly LevelController Level;
        public readonly PlayerController Player;
        /// <summary>
        /// Read by the autopilot through a closure, so a value set here steers the player in later
        /// frames until it is set back to zero.
        /// </summary>
        public Vector2 Stick;

        public Stage(int seed)
        {
            Window = WindowHarness.Open(seed: seed);
            var engine = Window.Engine;
            var arena = Arena.InWindow(Window, ground: 40f, level: false);
            // Marked before the gameplay scene is loaded, so that the load leaves the ground, and
            // the floor beneath it in the hierarchy, standing.
            arena.Ground!.Persistent = true;
            var floor = new Entity("Floor", arena.Ground.Transform);
            floor.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
            floor.Add<MeshRenderer>(r => { r.Mesh = MeshKit.Plane(80f, 80f); r.SharedMaterial = new Material("Floor", Color.Hex("#9AA1AD")); });
            GameplayScene.Register(engine);
            engine.Scenes.Register(GameplayController.GAMEPLAY_SCENE_NAME, _ =>
                GameplayScene.BuildScreen(root => new Entity("Level", root).Add<LevelController>()));
            Manager.Load(GameplayController.GAMEPLAY_SCENE_NAME);
            Assert.True(Window.StepUntil(() => GameplayController.Instance != null, 120));
            Level = GameplayController.Instance!.GetLevelController()!;
            // Keeps the collecting phase going far longer than a test runs, so no fight starts and
            // hides the pickups.
            Level._collectTime = 1000f;
            var brain = new Entity("Player_Brain", Level.Transform);
            // The body stands at a fixed offset from its brain, so placing the brain at the
            // negative offset puts the body at the origin.
            brain.Transform.Position = -AbstractStickmanLogicController.BODY_LOCAL_POSITION;
            Player = brain.Add<PlayerController>();
            Player.SetUpStickman(null, null, null, true);
            Level._playerBrainController = Player;
            Player.SetAutopilot(() => Stick);
            Window.Step(2);
            Player.StartCollect();
        }

        public StickmanController Body => Player.Character!;

        /// <summary>
        /// Returns before any frame has run, so the caller must step the window before relying on
        /// what the pickup shows.
        /// </summary>
        public T Add<T>(PickupKind kind, Vector3 at, Action<T>? configure = null) where T : AbstractCollectableItem
        {
            var holder = new Entity("Pickup", Level.Transform);
            holder.Transform.Position = at;
            var item = Entity.Instantiate(PickupTemplates.Load(kind)!, holder.Transform).Get<T>()!;
            configure?.Invoke(item);
            return item;
        }

        /// <summary>Where a world point shows in the window, in pixels.</summary>
        public static Vector2 OnScreen(Vector3 world)
        {
            var cam = Camera.Main!;
            var p = cam.WorldToScreen(world);
            return new Vector2(p.X, p.Y);
        }

        public void Dispose() => Window.Dispose();
    }

    /// <summary>
    /// Green must lead red by more than 60 and blue by more than 50. The floor's colour, 154, 161,
    /// 173, leads red by only 7 and falls short of blue, so it does not match; neither does white.
    /// </summary>
    static bool Green(Screenshot.Pixel c) => c.G > c.R + 60 && c.G > c.B + 50;
    static bool White(Screenshot.Pixel c) => c.R > 225 && c.G > 225 && c.B > 225;

    /// <summary>
    /// Samples every second pixel each way in a box clipped to the image, so thresholds are in
    /// samples, not pixels: half sizes of 60 by 60 give at most 3600. A box wholly outside the
    /// image gives 0.
    /// </summary>
    static int CountAround(Screenshot shot, Vector2 centre, float halfW, float halfH, Func<Screenshot.Pixel, bool> match)
    {
        int n = 0;
        for (int y = (int)MathF.Max(0, centre.Y - halfH); y < MathF.Min(shot.Height, centre.Y + halfH); y += 2)
            for (int x = (int)MathF.Max(0, centre.X - halfW); x < MathF.Min(shot.Width, centre.X + halfW); x += 2)
                if (match(shot[x, y])) n++;
        return n;
    }

    [WindowFact]
    public void A_gate_in_front_of_the_player_shows_its_green_panel_and_sign_and_the_change_floats_up_when_run_through()
    {
        using var s = new Stage(seed: 5);
        s.Body.Inventory!.AddBrickManually(7);
        s.Window.Step(20);
        var gatePos = new Vector3(0f, 0f, 6f);
        var gate = s.Add<PowerGate>(PickupKind.Gate, gatePos, g => { g._gateType = G.Mutiply; g._amount = 3; });
        var shot = s.Window.Capture(frames: 40, saveAs: Path.Combine(Path.GetTempPath(), "brickhatch-gate.png"));

        // The panel's middle is taken 1.35 units above the gate's foot; the foot is projected as
        // well to get the half height in pixels.
        var panel = Stage.OnScreen(gatePos + new Vector3(0f, 1.35f, 0f));
        var foot = Stage.OnScreen(gatePos);
        var player = Stage.OnScreen(s.Body.Transform.Position);
        // Pixel rows are numbered from the top, so a smaller Y is higher on the screen.
        Assert.True(panel.Y < player.Y - 40f, $"the gate should stand ahead of the player, above it on the screen: gate {panel}, player {player}");
        Assert.InRange(panel.X, 0f, shot.Width);
        // Projecting the gate's edge gives the half width in pixels at that distance, so the
        // search box fits the gate as the camera sees it.
        float halfW = MathF.Abs(Stage.OnScreen(gatePos + new Vector3(PickupTemplates.GATE_HALF_WIDTH, 1.35f, 0f)).X - panel.X);
        float halfH = MathF.Abs(foot.Y - panel.Y);
        int green = CountAround(shot, panel, halfW, halfH, Green);
        // Only the middle half of the panel is searched for white, since that is where the sign
        // stands.
        int white = CountAround(shot, panel, halfW * 0.5f, halfH * 0.5f, White);
        Assert.True(green > 150, $"the gate's green panel and columns: {green} green pixels around {panel}");
        Assert.True(white > 40, $"the gate's sign \"{gate._gateText!.Text}\": {white} white pixels at its middle");
        Assert.True(CountAround(shot, player, 60, 60, Green) < 20, "nothing green at the player but the gate");

        // Through the gate: x3 of 7 floats up as +14 in green over the stickman.
        s.Stick = new Vector2(0f, 1f);
        Assert.True(s.Window.StepUntil(() => !gate.IsAvailable, 120), "the player never reached the gate");
        s.Stick = Vector2.Zero;
        // The gate counts as used before the stack has finished growing, so the test waits for the
        // full 21 bricks.
        Assert.True(s.Window.StepUntil(() => s.Body.GetNumberOfBrickLeft() == 21, 60));
        var after = s.Window.Capture(frames: 8, saveAs: Path.Combine(Path.GetTempPath(), "brickhatch-gate-taken.png"));
        Assert.Equal("+14", gate._textUpEffect!.Text);
        var text = Stage.OnScreen(gate._textUpEffect.Transform.Position);
        // This check asks for a purer green than the panel's, with red and blue both below 90.
        Assert.True(CountAround(after, text, 70, 40, c => c.G > 200 && c.R < 90 && c.B < 90) > 30, $"the floating +14 at {text}");
    }

    [WindowFact]
    public void The_magnet_ring_the_speed_trail_the_ad_icons_and_the_tutorial_arrow_show_up()
    {
        using var s = new Stage(seed: 6);
        var magnet = s.Add<PowerMagnet>(PickupKind.Magnet, new Vector3(-4f, 0f, 7f));
        var boost = s.Add<PowerSpeed>(PickupKind.Speed, new Vector3(4f, 0f, 7f));
        var loading = s.Add<PowerMagnet>(PickupKind.Magnet, new Vector3(-5f, 0f, 13f));
        var ready = s.Add<PowerSpeed>(PickupKind.Speed, new Vector3(5f, 0f, 13f));
        var labelled = s.Add<PowerGate>(PickupKind.Gate, new Vector3(0f, 0f, 12f), g => { g._gateType = G.Divide; g._amount = 2; g._itemID = "Run through!"; });
        s.Window.Step(10);
        // No ad network here: show the icons as an ad-gated pickup would.
        loading._adLoadingIcon!.SetActive(true);
        // Icons are switched on by hand after ten frames have run, so the pickups' own start-up is
        // already over.
        ready._adReadyIcon!.SetActive(true);
        var pickups = s.Window.Capture(frames: 30, saveAs: Path.Combine(Path.GetTempPath(), "brickhatch-pickups.png"));
        var loadingAt = Stage.OnScreen(loading._adLoadingIcon.Transform.Position);
        Assert.True(CountAround(pickups, loadingAt, 20, 14, c => Math.Abs(c.R - c.B) < 40 && c.B > 120 && c.B < 230) > 10, $"the loading icon at {loadingAt}");
        var readyAt = Stage.OnScreen(ready._adReadyIcon.Transform.Position);
        Assert.True(CountAround(pickups, readyAt, 20, 14, c => c.R > 200 && c.G < 170 && c.B < 110) > 10, $"the ready icon at {readyAt}");
        Assert.True(labelled._tutorialObject!.ActiveSelf);

        // The magnet's ring round the stickman, and the boost's trail behind it as it runs.
        Assert.True(magnet.TryTrigger(s.Body));
        Assert.True(boost.TryTrigger(s.Body));
        // The stick's length is 1, since 0.36 and 0.64 add up to 1, so the player runs at full
        // tilt during the capture and the trail has motion to show.
        s.Stick = new Vector2(0.6f, -0.8f);
        var running = s.Window.Capture(frames: 50, saveAs: Path.Combine(Path.GetTempPath(), "brickhatch-magnet-speed.png"));
        s.Stick = Vector2.Zero;
        // Read after the capture with no frame in between, so the ring is looked for where the
        // stickman stood in the last frame.
        var body = s.Body.Transform.Position;
        var ring = Stage.OnScreen(body + new Vector3(0f, 1f, 0f));
        Assert.True(CountAround(running, ring, 60, 40, c => c.B > 200 && c.R < 110) > 12, $"the magnet's ring round the stickman at {ring}");
        Assert.True(boost._speedTrailFx!.ActiveSelf);

        // The tutorial's arrow points from the stickman at its egg.
        var container = s.Player.Container!;
        // The event is raised directly, with the stickman as the arrow's start and its container
        // as the target, so no tutorial has to be played.
        TutorialEvent.TriggerTutorial(TutorialEvent.EventType.OnTutorial, new DataTutorial(s.Body.Transform, container.Transform, 1));
        var arrow = s.Window.Capture(frames: 30, saveAs: Path.Combine(Path.GetTempPath(), "brickhatch-tutorial-arrow.png"));
        var tutorial = GameplayController.Instance!.Get<TutorialMM>()!;
        Assert.True(tutorial._arrowTutor!.ActiveSelf);
        // The tip is taken 1.6 units up and 1.6 along the arrow's own forward direction, so the
        // sampled spot turns with the arrow.
        var tip = Stage.OnScreen(tutorial._arrowTutor.Transform.Position + new Vector3(0f, 1.6f, 0f) + tutorial._arrowTutor.Transform.Forward * 1.6f);
        Assert.True(CountAround(arrow, tip, 18, 18, c => c.R > 220 && c.G > 170 && c.B < 110) > 8, $"the yellow arrow at {tip}");
    }
}
