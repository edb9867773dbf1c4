/*
 * Checks the level's timing from prepare through collect to the fight, and who gets the crown.
 * Each test sets up a scripted arena with chosen times, calls SetupLevel and then StartLevel, lets
 * game time run and reads the level's state, its countdown and the journal. Moments are probed a
 * little before and after a change is due, so a frame more or less does not matter.
 */
namespace Game.Tests.Level;

public class LevelLoopTests
{
    const string Warning = "event:OnFightWarningStarted";

    [Fact]
    public void A_thirty_second_collect_counts_down_warns_eleven_times_and_fights_thirty_seconds_in()
    {
        using var rig = Arena.ScriptedLevel(collectTime: 30f, prepareTime: 0.5f);
        rig.SetupLevel();
        rig.Level.StartLevel();
        Assert.True(rig.Host.RunUntil(() => rig.Level.CurrentState == rig.Level._collectState, 100));
        // Taken once the collect has begun, so the half second of preparing is not counted.
        float began = Kiln.Time.Elapsed;
        // The first second is taken off on entry: 30 already reads 29. After 19.9 s another 19 are
        // gone, which gives 10.
        Assert.Equal(29f, rig.Level.CollectTime);

        rig.Seconds(19.9f);
        Assert.Equal(10f, rig.Level.CollectTime);
        Assert.Equal(0, rig.Count(Warning));

        Assert.True(rig.Host.RunUntil(() => rig.Level.CurrentState == rig.Level._fightState, 2000));
        Assert.InRange(Kiln.Time.Elapsed - began, 29.99f, 30.05f);
        Assert.Equal(11, rig.Count(Warning));
        int end = rig.Journal.IndexOf("event:OnCollectEnd");
        Assert.True(end > rig.Journal.LastIndexOf(Warning));
        // Nothing may be noted between the end of the collect and the start of the fight.
        Assert.Equal(end + 1, rig.Journal.IndexOf("event:OnFightStarted"));
        Assert.False(rig.Level.KingCrown?.ActiveSelf ?? false);
    }

    [Fact]
    public void A_five_second_collect_warns_at_every_tick()
    {
        using var rig = Arena.ScriptedLevel(collectTime: 5f, prepareTime: 0f);
        rig.SetupLevel();
        rig.Level.StartLevel();
        rig.Seconds(5.3f);
        Assert.Same(rig.Level._fightState, rig.Level.CurrentState);
        // The whole collect lies within the warning span, so the count follows its length and not
        // the eleven of a long one.
        Assert.Equal(5, rig.Count(Warning));
    }

    [Fact]
    public void After_the_pause_event_the_countdown_stands_and_keeps_warning()
    {
        using var rig = Arena.ScriptedLevel(collectTime: 12f, prepareTime: 0f);
        rig.SetupLevel();
        rig.Level.StartLevel();
        rig.Seconds(4.5f);
        GameEvents.TriggerGameEvent(GameEvents.EventType.PauseGameplayTime);
        float stood = rig.Level.CollectTime;
        // Makes sure the countdown is already in the range that warns; otherwise the count below
        // would prove nothing.
        Assert.True(stood <= 10f);
        int before = rig.Count(Warning);
        rig.Seconds(30f);
        Assert.Equal(stood, rig.Level.CollectTime);
        Assert.Same(rig.Level._collectState, rig.Level.CurrentState);
        // About one warning a second goes on for 30 s, with one of slack for where the ticks fall.
        Assert.InRange(rig.Count(Warning) - before, 29, 31);
    }

    [Fact]
    public void The_prepare_phase_holds_everyone_until_the_collect_phase_starts()
    {
        using var rig = Arena.ScriptedLevel(prepareTime: 2f);
        rig.SetupLevel();
        // SetupLevel alone brings the level into the prepare state, before StartLevel is called.
        Assert.Same(rig.Level._prepareState, rig.Level.CurrentState);
        Assert.All(rig.Level.StickmansInLevel, b => Assert.False(b.IsAvailableForAction()));
        rig.Level.StartLevel();
        rig.Seconds(1.9f);
        Assert.Equal(0, rig.Count("StartCollect:player"));
        rig.Seconds(0.2f);
        Assert.Equal(1, rig.Count("StartCollect:player"));
        Assert.All(rig.Level.StickmansInLevel, b => Assert.True(b.IsAvailableForAction()));
    }

    /// <summary>
    /// Equal counts go to the lower index: 3, 3, 1 crowns the player and 2, 5, 5 the first bot.
    /// With nothing collected, the player at index 0 wins as well.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, "player")]
    [InlineData(3, 3, 1, "player")]
    [InlineData(2, 5, 1, "bot1")]
    [InlineData(2, 5, 5, "bot1")]
    [InlineData(1, 2, 4, "bot2")]
    public void The_crown_goes_to_the_best_collector_and_ties_to_the_earlier_stickman(int player, int bot1, int bot2, string king)
    {
        using var rig = Arena.ScriptedLevel(prepareTime: 0f, bots: 2);
        rig.SetupLevel();
        var brains = rig.Level.StickmansInLevel;
        int[] counts = { player, bot1, bot2 };
        // The bodies come after SetupLevel because the journal brains are set up without one.
        for (int i = 0; i < 3; i++) ((JournalBrain)brains[i]).GiveBody(counts[i]);

        rig.Level.StartLevel();
        rig.Seconds(0.6f);
        Assert.Null(rig.Level._topStickman);
        // Until a leader is chosen, the crown is parked far below the level.
        Assert.True(rig.Level.KingCrown!.Transform.Position.Y < -900f);

        rig.Seconds(1f);
        int expected = king == "player" ? 0 : king == "bot1" ? 1 : 2;
        Assert.Same(brains[expected].Character, rig.Level._topStickman);
        var crown = rig.Level.KingCrown!.Transform.Position;
        var body = brains[expected].Character!.Transform.Position;
        // The crown hangs 3.5 above the leader's body and 1 behind it in z, measured from the
        // character and not from the brain.
        Assert.Equal(body.Y + 3.5f, crown.Y, 3);
        Assert.Equal(body.Z - 1f, crown.Z, 3);
    }
}
