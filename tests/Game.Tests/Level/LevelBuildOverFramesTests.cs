/*
 * Boots the same level and seed with and without building over frames, steps each host until the
 * level stands and compares text descriptions of the results. StandUp does the stepping and
 * listens to the build steps on the way, and Describe turns the standing level into text. A last
 * test plays a level built over frames to its end twice and expects the same result.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Farrowdale.Utils;
using Kiln;
using Kiln.Hosting;

namespace Game.Tests.Level;

/// <summary>
/// A level built over frames behind the loading overlay (as the window builds it) is the level the one-frame build
/// gives, and the overlay covers it until it stands.
/// </summary>
[Collection(Game.Tests.Fight.FightLevelTests.COLLECTION)]
public class LevelBuildOverFramesTests
{
    /// <summary>
    /// CoveredWhileBuilding stays true when no step is reported, so it says something only together
    /// with Steps.
    /// </summary>
    sealed record Build(string Level, List<GameplayController.BuildStep> Steps, bool CoveredWhileBuilding, int Frames);

    static HeadlessHost Boot(int level, int seed, bool overFrames) =>
        BootWith(new GameLaunch { Level = level, Autoplay = true, BuildLevelOverFrames = overFrames }, seed);

    static HeadlessHost BootWith(GameLaunch launch, int seed)
    {
        var host = new HeadlessHost(seed: seed, frameTime: AutoplayRun.FRAME_TIME);
        Assert.True(GameBoot.Start(host.Engine, launch));
        return host;
    }

    /// <summary>
    /// Steps the host up to 600 frames until the level stands, and fails if it does not.
    /// </summary>
    static Build StandUp(HeadlessHost host)
    {
        var engine = host.Engine;
        var steps = new List<GameplayController.BuildStep>();
        bool covered = true;
        GameplayController? hooked = null;
        int frames = 0;
        // Besides answering, this hooks the build events, so it has to run before each step: the
        // controller appears during stepping, and steps reported before the hook would be missed.
        bool Stands()
        {
            engine.MakeCurrent();
            var g = GameplayController.Instance;
            // Remembering the hooked controller keeps a second subscription from recording each
            // step twice.
            if (g != null && g != hooked)
            {
                hooked = g;
                g.BuildStepReached += s =>
                {
                    steps.Add(s);
                    // Done is left out, as the overlay need not be up any more at that point.
                    if (s != GameplayController.BuildStep.Done) covered &= LoadingAnywhere.Loading;
                };
            }
            // Both conditions are needed: the build is over and the level has entered a state.
            return g is { IsBuildingLevel: false } && g.GetLevelController()?.CurrentState != null;
        }
        while (!Stands() && frames < 600)
        {
            host.Step();
            frames++;
        }
        // Asks once more because the last allowed step may be the one that made the level stand.
        Assert.True(Stands(), "the level never stood");
        return new Build(Describe(engine), steps, covered, frames);
    }

    /// <summary>What the level is made of as it stands: the random source, every stickman and every brick holder.</summary>
    static string Describe(Engine engine)
    {
        var level = GameplayController.Instance!.GetLevelController()!;
        var sb = new StringBuilder();
        // The random state is part of the text, so two builds that look alike but drew different
        // amounts of random numbers still differ.
        sb.Append("random ").Append(engine.Random.StateFingerprint.ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (var brain in level.StickmansInLevel)
        {
            var body = brain.Character!;
            sb.Append(brain.Entity.Name).Append(' ').Append(Round(body.Transform.Position)).Append(' ')
              .Append(body.GetNumberOfBrickLeft().ToString(CultureInfo.InvariantCulture)).Append(' ')
              .Append(brain.Container?.ContainerHP.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        foreach (var holder in level.GetBrickHolderList())
            sb.Append(Round(holder.Transform.Position)).Append(holder.IsBrickAvailable() ? " +" : " -").Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// Three decimals and the invariant culture keep the text independent of tiny float differences
    /// and of the machine's locale.
    /// </summary>
    static string Round(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"{v.X:0.000},{v.Y:0.000},{v.Z:0.000}");

    [Theory]
    [InlineData(1, 3)]
    [InlineData(12, 5)]
    [InlineData(25, 7)]
    public void A_level_built_over_frames_is_the_level_the_one_frame_build_gives(int level, int seed)
    {
        Build once, spread;
        // The first host is disposed before the second boots, so the two engines do not live side
        // by side.
        using (var host = Boot(level, seed, overFrames: false)) once = StandUp(host);
        using (var host = Boot(level, seed, overFrames: true)) spread = StandUp(host);

        // The one-frame build reports no steps at all.
        Assert.Empty(once.Steps);
        Assert.Equal(new[]
        {
            GameplayController.BuildStep.Template, GameplayController.BuildStep.Level,
            GameplayController.BuildStep.FirstDraw, GameplayController.BuildStep.Done,
        }, spread.Steps);
        Assert.True(spread.CoveredWhileBuilding, "the loading overlay was not up while the level was built");
        Assert.True(spread.Frames > once.Frames, "the build took no frame more than the one-frame build");
        Assert.Equal(once.Level, spread.Level);
    }

    [Fact]
    public void A_level_built_over_frames_plays_to_its_end_alike_in_every_run()
    {
        AutoplayRun.Result PlayOnce()
        {
            using var host = Boot(25, 7, overFrames: true);
            StandUp(host);
            return AutoplayRun.Play(host.Engine, 60 * 600);
        }
        var first = PlayOnce();
        // Without this, two runs that both hit the limit of 60 * 600 = 36,000 would pass as equal.
        Assert.NotEqual("timeout", first.Outcome);
        Assert.Equal(first, PlayOnce());
    }
}
