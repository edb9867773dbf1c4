using System.Numerics;
using Kiln;

namespace Game.Tests.Bricks;

public class InventoryTests
{
    static void Collect(Arena w, Walker walker, int count, Vector3 at)
    {
        for (int i = 0; i < count; i++) w.AddHolder(at + new Vector3((i % 5) * 0.3f - 0.6f, 0.35f, (i / 5) * 0.3f - 0.6f));
        walker.MoveTo(at);
        w.Seconds(2f);
        Assert.Equal(count, walker.Inventory.GetBrickLeft());
    }

    [Fact]
    public void At_its_own_egg_a_stickman_feeds_one_brick_per_interval_with_a_rising_pitch()
    {
        using var w = new Arena();
        var player = w.AddWalker("Player", new Vector3(0f, 0f, 0f), isPlayer: true);
        Collect(w, player, 10, new Vector3(0f, 0f, 0f));
        var egg = w.AddContainer(player, new Vector3(15f, 0f, 0f), isPlayer: true);
        var pitches = new List<float>();
        Action<SoundData, float> onSound = (data, pitch) => { if (data == SO_GameSoundData.Instance!._load) pitches.Add(pitch); };
        SoundAndVibration.Instance.OnSoundRequested += onSound;
        w.OnDispose(() => SoundAndVibration.Instance.OnSoundRequested -= onSound);
        var leftTimes = new List<float>();
        int last = player.Inventory.GetBrickLeft();
        player.Inventory.OnNumberOfBrickUpdate += n => { if (n < last) leftTimes.Add(Time.Elapsed); last = n; };

        player.MoveTo(new Vector3(13.5f, 0f, 0f));
        w.Seconds(2f);

        Assert.Equal(0, player.Inventory.GetBrickLeft());
        Assert.Equal(10, egg.ContainerHP);
        Assert.Equal(10, leftTimes.Count);
        float interval = player.Inventory.BuildContainerInterval;
        for (int i = 1; i < leftTimes.Count; i++)
            Assert.InRange(leftTimes[i] - leftTimes[i - 1], interval - 1e-4f, interval + w.Host.FrameTime + 1e-4f);
        // The walk here took longer than the idle reset, so the run starts one step above the floor of 0.5.
        Assert.Equal(10, pitches.Count);
        for (int i = 0; i < pitches.Count; i++) Assert.Equal(0.55f + 0.05f * i, pitches[i], 4);

        // After a pause the pitch starts low again: the next brick sounds one step above the floor.
        player.Inventory._canCollectItem = false;
        player.MoveTo(new Vector3(0f, 0f, 0f));
        w.Seconds(2f);
        player.MoveTo(new Vector3(13.5f, 0f, 0f));
        w.Seconds(1f);
        Assert.Equal(10, egg.ContainerHP);
        player.Inventory.AddBrickManually(1);
        w.Seconds(1f);
        Assert.Equal(11, egg.ContainerHP);
        Assert.Equal(0.55f, pitches[^1], 4);
    }

    [Fact]
    public void Another_stickmans_egg_gets_nothing()
    {
        using var w = new Arena();
        var a = w.AddWalker("A", new Vector3(0f, 0f, 0f));
        var b = w.AddWalker("B", new Vector3(-20f, 0f, -20f));
        Collect(w, a, 5, new Vector3(0f, 0f, 0f));
        var eggOfB = w.AddContainer(b, new Vector3(15f, 0f, 0f));

        a.MoveTo(new Vector3(13.5f, 0f, 0f));
        w.Seconds(1f);

        Assert.Same(eggOfB, a.Inventory.TargetContainer);
        Assert.Equal(5, a.Inventory.GetBrickLeft());
        Assert.Equal(0, eggOfB.ContainerHP);
    }

    [Theory]
    [InlineData(30, 0.2f, 0.1f)]
    [InlineData(10, 0.2f, 0.2f)]
    [InlineData(0, 0.2f, 0.2f)]
    public void The_fight_speeds_feeding_up_so_the_stack_empties_within_three_seconds(int bricks, float interval, float expected)
    {
        using var w = new Arena();
        var a = w.AddWalker("A", new Vector3(0f, 0f, 0f));
        if (bricks > 0) Collect(w, a, bricks, new Vector3(0f, 0f, 0f));
        w.Frames(1);
        a.Inventory._buildContainerInterval = interval;
        a.Inventory._canCollectItem = false;
        var egg = w.AddContainer(a, new Vector3(20f, 0f, 20f));

        a.Inventory.SetManualContainerTarget(egg);

        Assert.Equal(expected, a.Inventory.BuildContainerInterval, 5);
        // Three seconds of intervals, each rounded up to whole frames, plus the last brick's jump.
        w.Seconds(3f + bricks * w.Host.FrameTime + StickmanInventory.FeedJumpTime + 0.05f);
        Assert.Equal(0, a.Inventory.GetBrickLeft());
        Assert.Equal(bricks, egg.ContainerHP);
    }

    [Fact]
    public void A_knock_over_scatters_exactly_the_carried_bricks_and_none_is_lost_or_duplicated()
    {
        using var w = new Arena(seed: 11);
        var a = w.AddWalker("A", new Vector3(0f, 0f, 0f));
        var b = w.AddWalker("B", new Vector3(-20f, 0f, 0f));
        Collect(w, a, 12, new Vector3(0f, 0f, 0f));
        w.AddHolder(new Vector3(20f, 0.35f, 20f));
        var carried = new HashSet<BrickController>();
        for (int i = 0; i < a.Stack.GetNumberOfBricksLeft(); i++) carried.Add((BrickController)a.Stack.GetBrickComponentAtIndex(i));
        int counted = -1;
        a.Inventory.OnNumberOfBrickUpdate += n => counted = n;

        a.Inventory._canCollectItem = false;
        a.Inventory.DropAllBrick();

        Assert.Equal(0, counted);
        Assert.Equal(0, a.Inventory.GetBrickLeft());
        Assert.Equal(13, w.Holders.Count);
        var census = w.Census(new[] { a, b });
        Assert.Equal((1, 12, 0, 0), census);
        foreach (var brick in carried)
        {
            Assert.Null(brick.Transform.Parent);
            Assert.False(brick.IsReadyToPick, "a dropped brick is not pickable while it flies");
        }

        w.Seconds(1.5f);
        float radius = a.Inventory.DropBrickRadius;
        foreach (var brick in carried)
        {
            Assert.True(brick.IsReadyToPick);
            var p = brick.Transform.Position;
            Assert.True(new Vector2(p.X, p.Z).Length() <= radius + 1e-3f, $"brick landed at {p}");
        }

        // Anyone can pick them up again: B sweeps the drop area and gets every one of them.
        for (float x = -radius; x <= radius; x += 1.5f)
            for (float z = -radius; z <= radius; z += 1.5f) { b.MoveTo(new Vector3(x, 0f, z)); w.Frames(2); }
        w.Seconds(1.5f);
        Assert.Equal(12, b.Inventory.GetBrickLeft());
        Assert.Equal((1, 0, 12, 0), w.Census(new[] { a, b }));
        Assert.Empty(carried.Except(b.Inventory.BricksInInventory));
    }

    [Fact]
    public void A_knock_over_with_no_bricks_throws_nothing_and_reports_zero()
    {
        using var w = new Arena();
        var a = w.AddWalker("A", new Vector3(0f, 0f, 0f));
        w.Frames(2);
        int counted = -1;
        a.Inventory.OnNumberOfBrickUpdate += n => counted = n;
        a.Inventory.DropAllBrick();
        Assert.Equal(0, counted);
    }

    [Fact]
    public void Gates_add_bricks_from_the_pool_and_take_them_away_again()
    {
        using var w = new Arena();
        var a = w.AddWalker("A", new Vector3(0f, 0f, 0f));
        w.Frames(2);
        a.Inventory.AddBrickManually(5);
        w.Frames(6);
        Assert.Equal(5, a.Inventory.GetBrickLeft());
        int notified = 0;
        a.Inventory.OnNumberOfBrickUpdate += _ => notified++;

        a.Inventory.AddBrickManually(-3);
        w.Seconds(0.5f);
        Assert.Equal(2, a.Inventory.GetBrickLeft());
        Assert.Equal(0, notified);

        a.Inventory.AddBrickManually(0);
        w.Seconds(0.2f);
        Assert.Equal(2, a.Inventory.GetBrickLeft());
    }

    // Gates add bricks made from the level's themed brick; once those have been fed they go back to the
    // pool and must come out of it whole again.
    [Fact]
    public void Themed_bricks_added_by_hand_come_back_whole_after_they_were_fed()
    {
        using var w = new Arena();
        using var log = new LogCapture();
        w.Level._levelData._themeData = Assets.Load<SO_ThemeData>("Themes/Theme_Meadow");
        Assert.NotNull(w.Level.GetLevelBrickPrefab());
        var a = w.AddWalker("A", new Vector3(0f, 0f, 0f));
        var egg = w.AddContainer(a, new Vector3(15f, 0f, 0f));
        w.Frames(2);

        for (int round = 1; round <= 3; round++)
        {
            a.Inventory.AddBrickManually(4);
            w.Frames(6);
            Assert.Equal(4, a.Inventory.GetBrickLeft());
            a.MoveTo(new Vector3(13.5f, 0f, 0f));
            w.Seconds(1.5f);
            Assert.Equal(0, a.Inventory.GetBrickLeft());
            Assert.Equal(4 * round, egg.ContainerHP);
            a.MoveTo(Vector3.Zero);
            w.Frames(2);
        }
        Assert.Equal(0, log.Count(LogLevel.Warning, "has no BrickController"));
        // The same bricks went round: three rounds of four drew no more than four from the template.
        Assert.Equal(4, a.Inventory.BricksInInventory.Distinct().Count());
    }
}
