/*
 * Plays level 1 without a window from a chosen tutorial step and checks what the tutorial showed
 * on the way. Play boots the game, moves the saved step forward, hands the player to the autoplay
 * pilot and fills a Seen from a callback that samples the arrow, the tutorial camera and the
 * fighters during the run. The tests read only that record once the run is over, so a new check
 * needs its observation added to both Seen and the callback.
 */
using System.Numerics;
using Game.Tests.Fight;
using Kiln;
using Kiln.Hosting;

namespace Game.Tests.Presentation;

/// <summary>The tutorial on the first level, played by the autoplay pilot from a given saved step.</summary>
[Collection(FightLevelTests.COLLECTION)]
public class TutorialTests
{
    /// <summary>What a play showed of the tutorial.</summary>
    sealed class Seen
    {
        public int ArrowFrames;
        /// <summary>
        /// Lowest cosine between the arrow's heading and the direction to the container; 1 is dead
        /// on, so starting there lets Min only lower it.
        /// </summary>
        public float WorstArrowAim = 1f;
        /// <summary>
        /// Stays -1 if the container was never seen with any HP.
        /// </summary>
        public int StepAtFirstFeed = -1;
        public bool ArrowAfterFeed;
        public int SwingFrames;
        public Transform? SwungTo;
        public Transform? FirstBotFighter;
        public double SwingStart = -1, SwingEnd = -1;
        public string Outcome = "";
        public int FinalStep;
    }

    static Seen Play(int savedStep, int seed, bool playerDies = false)
    {
        var seen = new Seen();
        using var host = new HeadlessHost(seed: seed, frameTime: AutoplayRun.FRAME_TIME);
        var engine = host.Engine;
        Assert.True(GameBoot.Start(engine, new GameLaunch { Level = 1, StartLevelsOnLoad = true }));
        Assert.True(host.RunUntil(() => GameplayController.Instance?.GetLevelController()?.PlayerBrain != null, 10));
        var progress = UserProgressManager.Instance;
        Assert.Equal(1, progress.GetStepTutorial());
        // Completing step n leaves the save on n + 1, so a saved step of 3 completes step 2. Step
        // 1 is the fresh state asserted above and needs no call.
        if (savedStep > 1) progress.CompleteStepTutor(savedStep - 1);
        var level = GameplayController.Instance!.GetLevelController()!;
        var player = level.PlayerBrain!;
        player.Entity.GetOrAdd<AutoplayPilot>();
        var tutorial = GameplayController.Instance.Get<TutorialMM>()!;
        var container = player.Container!;
        var tutorialCam = GameplayCameraSystem.Instance!.TutorialCamera!;
        bool killed = false;

        var result = AutoplayRun.Play(engine, 60 * 600, e =>
        {
            // The tutorial can be gone before the level ends, so its arrow is read only while it
            // lives.
            var arrow = tutorial.IsDestroyed ? null : tutorial._arrowTutor;
            bool arrowOn = arrow != null && arrow.ActiveInHierarchy;
            // Latched on the first sample with HP; later step changes must not overwrite it.
            if (container.ContainerHP > 0 && seen.StepAtFirstFeed < 0) seen.StepAtFirstFeed = progress.GetStepTutorial();
            if (arrowOn)
            {
                seen.ArrowFrames++;
                if (container.ContainerHP > 0) seen.ArrowAfterFeed = true;
                var to = container.Transform.Position - arrow!.Transform.Position;
                // Both vectors are flattened so that a height difference does not count as bad
                // aim.
                to.Y = 0f;
                var fwd = arrow.Transform.Forward;
                fwd.Y = 0f;
                // Close to the container the direction means little, and normalizing a zero vector
                // would give NaN.
                if (to.Length() > 0.5f) seen.WorstArrowAim = MathF.Min(seen.WorstArrowAim, Vector3.Dot(Vector3.Normalize(to), Vector3.Normalize(fwd)));
            }
            if (tutorialCam.Enabled)
            {
                // The post-increment is zero only on the first sample with the camera on, which
                // fixes the start; the end is overwritten until the camera goes off.
                if (seen.SwingFrames++ == 0) seen.SwingStart = e.Clock.Elapsed;
                seen.SwungTo = tutorialCam.Follow;
                seen.SwingEnd = e.Clock.Elapsed;
            }
            // A bot without a weapon yields null, so the search goes on to the next bot and again
            // at the next sample.
            for (int i = 0; i < level.StickmansInLevel.Count && seen.FirstBotFighter == null; i++)
                if (!level.StickmansInLevel[i].IsPlayer) seen.FirstBotFighter = level.StickmansInLevel[i].FightWeapon?.Transform;
            var weapon = player.FightWeapon;
            // Waits for the swing to have been seen, so the forced loss cannot come before the
            // thing under test.
            if (playerDies && !killed && weapon != null && weapon.IsFightReady && seen.SwingFrames > 0)
            {
                weapon.Die();
                killed = true;
            }
        });
        seen.Outcome = result.Outcome;
        seen.FinalStep = progress.GetStepTutorial();
        return seen;
    }

    [Fact]
    public void A_fresh_save_shows_the_arrow_until_the_first_brick_goes_in_then_swings_the_camera_at_the_fight_and_a_win_ends_it()
    {
        var seen = Play(savedStep: 1, seed: 11);

        Assert.True(seen.ArrowFrames > 0, "no arrow on a fresh save");
        // A cosine of 0.95 allows about 18 degrees off. The frame count is checked first because
        // the aim would keep its starting 1 if no arrow had shown.
        Assert.True(seen.WorstArrowAim > 0.95f, $"the arrow pointed away from the egg (cos {seen.WorstArrowAim})");
        Assert.False(seen.ArrowAfterFeed, "the arrow stayed after the first brick went in");
        Assert.Equal(2, seen.StepAtFirstFeed);
        Assert.True(seen.SwingFrames > 0, "no camera swing at the fight");
        Assert.NotNull(seen.SwungTo);
        Assert.Same(seen.FirstBotFighter, seen.SwungTo);
        // 1.5 s of game time; the fight's opening slow motion may stretch it in real time, never shorten it.
        Assert.InRange(seen.SwingEnd - seen.SwingStart, TutorialMM.SWING_TIME - 0.05f, TutorialMM.SWING_TIME + 0.05f);
        Assert.Equal(seen.Outcome == "win" ? 3 : 2, seen.FinalStep);
        Assert.Equal("win", seen.Outcome);
    }

    [Fact]
    public void A_loss_keeps_the_camera_swing_due_for_the_next_fight()
    {
        var seen = Play(savedStep: 2, seed: 5, playerDies: true);

        Assert.Equal(0, seen.ArrowFrames);
        Assert.True(seen.SwingFrames > 0, "no camera swing at the fight");
        Assert.Equal("lose", seen.Outcome);
        Assert.Equal(2, seen.FinalStep);
    }

    [Fact]
    public void A_save_past_the_tutorial_shows_neither_the_arrow_nor_the_swing()
    {
        var seen = Play(savedStep: 3, seed: 11);

        Assert.Equal(0, seen.ArrowFrames);
        Assert.Equal(0, seen.SwingFrames);
        Assert.Equal(3, seen.FinalStep);
    }
}
