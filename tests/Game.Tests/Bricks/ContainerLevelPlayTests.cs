/*
 * Boots the real game at level 1 with autoplay and runs it until each stickman sits on its hatched
 * dinosaur. It then checks that egg, dinosaur and inventory agree on hit points, size and bricks
 * used. Game data goes to a temporary folder that is deleted afterwards.
 */
using System.Numerics;
using Kiln;
using Kiln.Hosting;

namespace Game.Tests.Bricks;

public class ContainerLevelPlayTests
{
    [Fact]
    public void Autoplaying_level_one_collects_feeds_and_hatches_a_mounted_dinosaur_for_every_stickman()
    {
        // A fresh name per run keeps saved data of one run from reaching another.
        var data = Path.Combine(Path.GetTempPath(), "bh-level-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // its data folder.
            using var host = new HeadlessHost(seed: 5, frameTime: 1f / 60f, dataPath: data);
            Assert.True(GameBoot.Start(host.Engine, new GameLaunch { Level = 1, Autoplay = true }));

            LevelController? level = null;
            var fed = new Dictionary<ContainerController, int>();
            bool hatched = host.RunUntil(() =>
            {
                // The level may not exist in the first frames, so the search repeats until it is
                // found.
                level ??= host.Engine.Scenes.FindAny<LevelController>();
                if (level == null || level.StickmansInLevel.Count == 0) return false;
                foreach (var b in level.StickmansInLevel)
                    if (b.Container != null) fed[b.Container] = b.Container.ContainerHP;
                // Riding means that the character's transform has become a descendant of the
                // dinosaur's.
                foreach (var b in level.StickmansInLevel)
                    if (b.FightWeapon == null || b.Character == null || !b.Character.Transform.IsChildOf(b.FightWeapon.Transform)) return false;
                return true;
            }, maxFrames: 60 * 90);

            Assert.True(hatched, "every stickman should ride its dinosaur");
            Assert.True(level!.StickmansInLevel.Count >= 2);
            int picked = 0;
            foreach (var brain in level.StickmansInLevel)
            {
                var egg = brain.Container!;
                var dino = brain.FightWeapon!;
                Assert.True(dino.Entity.ActiveInHierarchy);
                Assert.Equal(egg.ContainerHP, dino.HP);
                Assert.Equal(egg.Transform.LocalScale.X, dino.Transform.LocalScale.X, 3);
                Assert.Equal(0, brain.Character!.GetNumberOfBrickLeft());
                // Pickups stay listed after being fed, so this can exceed 0 although nothing is
                // carried any more.
                picked += brain.Character.Inventory!.BricksInInventory.Count;
            }
            Assert.True(level.PlayerBrain!.Container!.ContainerHP > 0, "the autoplayed player fed its egg");
            Assert.True(picked > 0);
        }
        finally
        {
            // A file still in use must not fail the test, so a leftover folder is accepted.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
