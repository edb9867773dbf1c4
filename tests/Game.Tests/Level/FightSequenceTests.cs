/*
 * Plays scripted levels into the fight and checks the order of what happens there. The arena's
 * JournalBrain stickmen and the level's events write into one shared journal, so the position of
 * an entry shows when it came. The tests steer the sequence through the remote value for the
 * mid-level ad and through BricksLeft, which decides when a stickman counts as unloaded.
 */
namespace Game.Tests.Level;

public class FightSequenceTests
{
    /// <summary>
    /// Returns a filtered copy of the journal up to the start of combat; the caller has to dispose
    /// the rig. Entries of the collect phase are dropped, so the result starts at the end of the
    /// collect.
    /// </summary>
    static List<string> RunFight(int adPosition, out Arena rig)
    {
        rig = Arena.ScriptedLevel(collectTime: 1f, prepareTime: 0f, bots: 2);
        RemoteConfigHelper.SetLocalValue(FightState.AD_MID_LEVEL_POSITION_KEY, adPosition.ToString());
        rig.SetupLevel();
        // With bricks left, a stickman does not count as empty until its Prepare call sets the
        // number to zero, so the fight cannot pass its wait before preparing everyone.
        foreach (var b in rig.Level.StickmansInLevel) ((JournalBrain)b).BricksLeft = 3;
        rig.Level.StartLevel();
        var level = rig.Level;
        var journal = rig.Journal;
        Assert.True(rig.Host.RunUntil(() => journal.Contains("event:OnFightCombatStarted"), 60 * 20));
        return journal.FindAll(e => !e.StartsWith("StartCollect", StringComparison.Ordinal) && e != "event:OnFightWarningStarted"
                                    && e != "event:OnLevelStarted");
    }

    /// <summary>
    /// Builds entries in the form JournalBrain writes them, such as "Prepare:player", in the order
    /// of the level's stickman list.
    /// </summary>
    static List<string> Each(Arena rig, string call)
    {
        var list = new List<string>();
        foreach (var b in rig.Level.StickmansInLevel) list.Add(call + ":" + (b.IsPlayer ? "player" : b.Name));
        return list;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_fight_sequence_calls_every_stickman_in_order_with_the_mid_level_ad_where_configured(int adPosition)
    {
        var calls = RunFight(adPosition, out var rig);
        using (rig)
        {
            // Three stickmen with five calls each and three events make 18 entries, or 19 with the
            // ad. Position 2 expects no ad at all.
            var expected = new List<string> { "event:OnCollectEnd", "event:OnFightStarted" };
            expected.AddRange(Each(rig, "Prepare"));
            if (adPosition == 0) expected.Add("ad");
            expected.AddRange(Each(rig, "UnBox"));
            if (adPosition == 1) expected.Add("ad");
            expected.AddRange(Each(rig, "Mount"));
            expected.AddRange(Each(rig, "Ragdoll"));
            expected.AddRange(Each(rig, "Fight"));
            expected.Add("event:OnFightCombatStarted");
            Assert.Equal(expected, calls);
        }
    }

    [Fact]
    public void Hatching_waits_for_every_stack_to_be_unloaded()
    {
        using var rig = Arena.ScriptedLevel(collectTime: 1f, prepareTime: 0f, bots: 1);
        RemoteConfigHelper.SetLocalValue(FightState.AD_MID_LEVEL_POSITION_KEY, "2");
        rig.SetupLevel();
        var bot = (JournalBrain)rig.Level.StickmansInLevel[1];
        rig.Level.StartLevel();
        Assert.True(rig.Host.RunUntil(() => rig.Journal.Contains("Prepare:" + bot.Name), 600));
        // This has to come after Prepare, which zeroes BricksLeft. The player is already empty, so
        // one loaded bot is enough to hold everyone back.
        bot.BricksLeft = 4; // still feeding its container
        rig.Seconds(3f);
        Assert.DoesNotContain("UnBox:player", rig.Journal);
        bot.BricksLeft = 0;
        rig.Seconds(1f);
        Assert.Contains("UnBox:player", rig.Journal);
    }

    [Fact]
    public void The_fight_begins_with_the_stickmen_held_still_and_the_brick_holders_shut()
    {
        using var rig = Arena.ScriptedLevel(collectTime: 1f, prepareTime: 0f, bots: 1);
        var holder = new Kiln.Entity("Holder", rig.Level.Transform).Add<BrickHolder>();
        new Kiln.Entity("Brick", holder.Transform).Add<BrickController>();
        rig.SetupLevel();
        rig.Level.StartLevel();
        Assert.True(rig.Host.RunUntil(() => rig.Level.CurrentState == rig.Level._fightState, 600));
        Assert.All(rig.Level.StickmansInLevel, b => Assert.False(b.IsAvailableForAction()));
        Assert.True(holder.Entity.ActiveSelf);
        // Half a second of calm, then the holders shrink away over 0.3 s and switch off.
        rig.Seconds(0.6f);
        // At 0.6 s the holder is 0.1 s into its shrinking; at 0.9 s it is past the end at 0.8 s.
        Assert.True(holder.Transform.LocalScale.X < 1f);
        rig.Seconds(0.3f);
        Assert.False(holder.Entity.ActiveSelf);
    }
}
