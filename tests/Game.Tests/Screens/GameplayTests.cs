/*
 * Runs the gameplay screen headlessly and checks when a level starts and ends, what its play time
 * counts, what a win or loss books, and which bricks the session records. Each test creates a
 * Play, which loads the screen around a bare level and collects game events and result requests in
 * lists. The test then feeds input or calls the screen, steps the arena's host, and compares the
 * lists, the session data and UserProgressManager. The screen is reached through the static
 * GameplayController.Instance, so each Play is disposed before the next is built.
 */
using System.Numerics;
using Farrowdale.ScenesManager;
using Kiln;
using Kiln.Input;
using Kiln.UI;

namespace Game.Tests.Screens;

public class GameplayTests
{
    /// <summary>
    /// Holds one loaded gameplay screen with its recorders; disposing it disposes the arena, and
    /// with it the host.
    /// </summary>
    sealed class Play : IDisposable
    {
        public readonly Arena Arena;
        public readonly GameplayController Screen;
        public readonly PlayerController Player;
        public readonly List<GameEvents.EventType> Events = new();
        public readonly List<bool> Results = new();

        public Play()
        {
            Arena = new Arena(seed: 3, ground: 10f, level: false);
            var engine = Arena.Host.Engine;
            // The ground outlives the screen switch; the screen plays a level set up by hand.
            Arena.Ground!.Persistent = true;
            GameplayScene.Register(engine);
            // The level is a lone entity with a LevelController, so the brain has to be created
            // and assigned by hand below.
            engine.Scenes.Register(GameplayController.GAMEPLAY_SCENE_NAME, _ =>
                GameplayScene.BuildScreen(root => new Entity("Level", root).Add<LevelController>()));
            Manager.Load(GameplayController.GAMEPLAY_SCENE_NAME);
            // Load does not finish within the call: frames must run until the screen sets
            // Instance, and only then can it be read.
            Assert.True(Arena.Host.RunUntil(() => GameplayController.Instance != null, 60));
            Screen = GameplayController.Instance!;
            var levelController = Screen.GetLevelController()!;
            var brain = new Entity("Player_Brain", levelController.Transform);
            Player = brain.Add<PlayerController>();
            Player.SetUpStickman(null, null, null, true);
            levelController._playerBrainController = Player;
            // Both recorders attach after the load, so the counts in the tests cover only what
            // happens from here on.
            engine.Events.Subscribe<GameEvents>(e => Events.Add(e.eventType));
            Screen.OnResultRequested += win => Results.Add(win);
            Arena.Host.Step();
        }

        public int Count(GameEvents.EventType t) => Events.FindAll(x => x == t).Count;
        public void Dispose() => Arena.Dispose();
    }

    [Fact]
    public void The_first_drag_starts_the_level_and_later_drags_do_not_start_it_again()
    {
        using var p = new Play();
        var input = p.Arena.Host.Input;
        // Input.Drag takes absolute frame numbers, so they are built on the current count. At 50
        // frames a second, the half second below ends near f + 25, before the first drag at f +
        // 30, so the screen is still waiting when it is checked.
        int f = p.Arena.Host.Engine.Clock.FrameCount;
        p.Arena.Seconds(0.5f);
        Assert.False(p.Screen.IsGameStarted);
        Assert.Equal(0, p.Count(GameEvents.EventType.OnLevelStarted));

        input.Drag(f + 30, new Vector2(270, 600), new Vector2(270, 450), frames: 6, holdFrames: 10);
        input.Drag(f + 60, new Vector2(200, 600), new Vector2(330, 600), frames: 6, holdFrames: 10);
        p.Arena.Seconds(2f);

        Assert.True(p.Screen.IsGameStarted);
        Assert.True(p.Player.IsDrag);
        Assert.Equal(1, p.Count(GameEvents.EventType.OnLevelStarted));
        // A direct call on a running level must not raise the start event again either.
        p.Screen.StartGame();
        Assert.Equal(1, p.Count(GameEvents.EventType.OnLevelStarted));
    }

    [Fact]
    public void Play_time_counts_game_time_from_the_start_to_the_end_of_the_level()
    {
        using var p = new Play();
        p.Arena.Seconds(1f);
        Assert.Equal(0f, p.Screen.DataSession.PlayTime);
        p.Screen.StartGame();
        // At half speed, 100 frames of 0.02 s give 2 s × 0.5 = 1 s of play time. The hold at 0
        // below uses the same reason and replaces this one, so its 50 frames add nothing.
        Time.Pause.Hold(PauseReason.DebugClock, 0.5f);
        p.Arena.Host.Run(100); // 2 s of real time, 1 s of game time
        Assert.Equal(1f, p.Screen.DataSession.PlayTime, 2);
        Time.Pause.Hold(PauseReason.DebugClock, 0f);
        p.Arena.Host.Run(50);
        Assert.Equal(1f, p.Screen.DataSession.PlayTime, 2);
        // The hold is released before the loss, so the clock runs at full speed again and only the
        // ended level can keep the total at 1 s.
        Time.Pause.Release(PauseReason.DebugClock);
        p.Screen.Lose();
        p.Arena.Host.Run(50);
        Assert.Equal(1f, p.Screen.DataSession.PlayTime, 2);
    }

    [Fact]
    public void A_loss_adds_an_attempt_and_a_win_advances_nothing_before_the_result_screen()
    {
        using (var p = new Play())
        {
            p.Screen.StartGame();
            p.Screen.Lose();
            // The loss is booked inside Lose, with no frame run in between: the level stays 1 and
            // the attempts go from 1 to 2.
            Assert.Equal((1, 2), (UserProgressManager.Instance.GetCurrentLevelIndex(), UserProgressManager.Instance.Data.PlayCount));
        }
        using (var p = new Play())
        {
            // Read before the win, so that the same pair can be shown unchanged while the result
            // screen is up.
            var before = (UserProgressManager.Instance.GetCurrentLevelIndex(), UserProgressManager.Instance.Data.PlayCount);
            p.Screen.StartGame();
            p.Screen.Win();
            p.Arena.Seconds(1.5f);
            Assert.Equal(new[] { true }, p.Results);
            Assert.Equal(before, (UserProgressManager.Instance.GetCurrentLevelIndex(), UserProgressManager.Instance.Data.PlayCount));

            var result = Assert.IsType<ResultController>(Manager.TopController());
            result._nextLevelButton!.Click();
            // Claims a second time while the first claim is under way. The win must still be
            // booked once: level 2, not 3, with the attempts back at 1.
            result.NextLevelWin();
            // The coins fly and land, then the win is booked as the next level loads.
            Assert.True(p.Arena.Host.RunUntil(() => GameplayController.Instance is { } g && g != p.Screen, 60 * 4));
            Assert.Equal((2, 1), (UserProgressManager.Instance.GetCurrentLevelIndex(), UserProgressManager.Instance.Data.PlayCount));
        }
    }

    [Fact]
    public void A_win_after_a_loss_changes_nothing()
    {
        using var p = new Play();
        p.Screen.StartGame();
        p.Screen.Lose();
        // Read after the loss, so it already includes that attempt; the later Win and Lose must
        // leave it alone.
        int plays = UserProgressManager.Instance.Data.PlayCount;
        p.Screen.Win();
        p.Screen.Lose();
        p.Arena.Seconds(1.5f);
        Assert.Equal(plays, UserProgressManager.Instance.Data.PlayCount);
        Assert.Equal(1, p.Count(GameEvents.EventType.OnLevelLose));
        Assert.Equal(0, p.Count(GameEvents.EventType.OnLevelWin));
        Assert.Equal(new[] { false }, p.Results);
    }

    [Fact]
    public void Every_brick_the_player_picks_up_counts_in_the_session_and_a_bots_do_not()
    {
        using var p = new Play();
        p.Screen.StartGame();
        var inventory = p.Player.Character!.Inventory!;
        inventory._canCollectItem = true;
        // One by touch (it flies onto the stack), three added at once (as a gate adds them).
        p.Arena.AddHolder(p.Player.Character.Transform.Position + new Vector3(0.6f, 0f, 0f));
        inventory.AddBrickManually(3);
        var bot = p.Arena.AddBrain<BotController>("Bot", new Vector3(-6f, 0f, 6f));
        // These two bricks must stay out of the session: it should read 1 + 3 = 4, not 6.
        bot.Character!.Inventory!.AddBrickManually(2);
        p.Arena.Seconds(1f);

        Assert.Equal(4, inventory.BricksInInventory.Count);
        Assert.Equal(2, bot.Character.Inventory.BricksInInventory.Count);
        Assert.Equal(4, p.Screen.DataSession.BonePickedUp);
        // And so the level's end event carries them.
        Assert.Equal(4L, Assert.Single(p.Screen.CreateEndTracking(), x => x.Name == TrackingParameter.bone_picked_up).Value);
    }
}
