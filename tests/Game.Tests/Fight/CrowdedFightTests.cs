/*
 * Plays level 25 with its crowd raised to 16 or 24 stickmen, more than it has fight positions. The
 * altered data goes in through the launch's template callback, and the autoplay run then plays the
 * level to its result. A per-frame callback records where the fighters stand when all are ready,
 * and the spacing is checked after the run.
 */
using System.Numerics;
using Kiln;
using Kiln.Hosting;

namespace Game.Tests.Fight;

/// <summary>More stickmen than the level has fight positions (level 25 has ten): everyone still hatches apart and the fight ends.</summary>
[Collection(FightLevelTests.COLLECTION)]
public class CrowdedFightTests
{
    [Theory]
    [InlineData(16, 3)]
    [InlineData(24, 4)]
    public void A_crowded_level_places_every_fighter_apart_and_ends(int stickmen, int seed)
    {
        var data = CrowdedLevel.Crowd(CrowdedLevel.Load(25), stickmen, bricks: 0);
        Assert.True(data._fightPositions.Count < stickmen, "the level should have fewer fight positions than fighters");
        data._collectTime = 15f;
        // Built at the first request and kept, so a repeated request gets the same template.
        Entity? template = null;
        using var host = new HeadlessHost(seed: seed, frameTime: AutoplayRun.FRAME_TIME);
        Assert.True(GameBoot.Start(host.Engine, new GameLaunch
        {
            Level = 25,
            Autoplay = true,
            LevelTemplates = _ => template ??= LevelTemplateBuilder.Build(data),
        }));

        List<Vector3>? atStart = null;
        var result = AutoplayRun.Play(host.Engine, 60 * 600, _ =>
        {
            var brains = GameplayController.Instance?.GetLevelController()?.StickmansInLevel;
            // One snapshot only: later frames would show fighters that have already moved.
            if (atStart != null || brains == null || brains.Count == 0) return;
            foreach (var b in brains)
                if (b.FightWeapon is not { IsFightReady: true }) return;
            atStart = brains.Select(b => b.FightWeapon!.Transform.Position).ToList();
        });

        Assert.NotNull(atStart);
        Assert.Equal(stickmen, atStart!.Count);
        // Compares each pair once: 120 pairs for 16 fighters, 276 for 24.
        for (int i = 0; i < atStart.Count; i++)
            for (int j = i + 1; j < atStart.Count; j++)
            {
                float d = Vector3.Distance(atStart[i], atStart[j]);
                Assert.True(d > 3f, $"fighters {i} and {j} start {d:0.00} apart, at {atStart[i]} and {atStart[j]}");
            }
        Assert.True(result.Outcome is "win" or "lose", result.ToJson());
        Assert.Equal(stickmen, result.Stickmen);
    }
}
