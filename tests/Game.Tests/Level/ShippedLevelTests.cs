/*
 * Checks the shipped level data in two ways. The first test loads each level as the game does,
 * instantiates it, bakes its navigation mesh and looks for a path between all starts, so it
 * catches maps where a stickman would be cut off. The second parses the JSON files without a host
 * and compares neighbouring levels, to keep the difficulty from dropping along the sequence.
 */
using System.Numerics;
using Kiln;
using Kiln.Hosting;
using Kiln.Navigation;

namespace Game.Tests.Level;

public class ShippedLevelTests
{
    public static IEnumerable<object[]> Levels() => Enumerable.Range(1, LevelTemplateGenerator.LEVEL_COUNT).Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_shipped_level_loads_has_bricks_and_a_navigation_mesh_joining_every_start(int n)
    {
        using var host = new HeadlessHost(seed: n);
        GameBoot.Setup(host.Engine, GameLaunch.Default);
        var template = Assets.Load<Entity>($"LevelData/Level_{n}");
        Assert.NotNull(template);
        var live = Entity.Instantiate(template!);
        host.Step();
        var level = live.Require<LevelController>();
        Assert.NotNull(level._playerBrain);
        Assert.NotNull(level._botBrain);
        Assert.NotNull(level._brickHolderPrefab);
        Assert.True(live.GetAllInChildren<BrickHolder>(includeInactive: true).Count >= 40, "too few brick holders");

        var surface = live.Require<NavSurface>();
        // The paths below are searched on this mesh, so the bake has to succeed first.
        Assert.True(surface.Bake());
        // The player's start goes in first, so Count - 1 below is the number of active bots, which
        // must be 1 to 7.
        var starts = new List<Vector3> { level._playerData._stickmanPos!.Position };
        foreach (var slot in level._enemyList)
            if (slot._stickmanPos!.Entity.ActiveInHierarchy) starts.Add(slot._stickmanPos.Position);
        Assert.InRange(starts.Count - 1, 1, 7);

        var path = new NavPath();
        foreach (var from in starts)
            foreach (var to in starts)
            {
                // Pairs are tried in both directions; only equal positions are skipped.
                if (from == to) continue;
                Assert.True(NavMesh.CalculatePath(from, to, path), $"no path {from} -> {to}");
                // A true result alone is not accepted: the path must also be complete, reaching
                // its goal and not just coming near it.
                Assert.Equal(NavPathStatus.Complete, path.Status);
            }
    }

    [Fact]
    public void The_levels_rise_in_difficulty_from_an_easy_first_level()
    {
        var levels = Enumerable.Range(1, LevelTemplateGenerator.LEVEL_COUNT)
            .Select(n => LevelTemplateBuilder.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "LevelData", $"Level_{n}.json"))))
            .ToList();
        Assert.Equal(1, levels[0]._enemies.Count(e => e._active));
        Assert.DoesNotContain(levels[0]._sections[0]._meshes, m => m._name.StartsWith("Rock", StringComparison.Ordinal));
        Assert.InRange(levels[^1]._enemies.Count(e => e._active), 5, 7);
        // Neighbours may be equal, but no level may have fewer active bots, or less smart or
        // aggressive ones, than the one before.
        for (int i = 1; i < levels.Count; i++)
        {
            Assert.True(levels[i]._enemies.Count(e => e._active) >= levels[i - 1]._enemies.Count(e => e._active));
            Assert.True(levels[i]._levelData._botSmart >= levels[i - 1]._levelData._botSmart);
            Assert.True(levels[i]._levelData._botAggressive >= levels[i - 1]._levelData._botAggressive);
        }
        Assert.All(levels, l => Assert.InRange(l._collectTime, 25f, 60f));
        // The first word of the description stands for the kind of map, and at least eight
        // different ones are required.
        Assert.True(levels.Select(l => l._description.Split(' ')[0]).Distinct().Count() >= 8);
    }
}
