/*
 * Runs the fight phase as one timed routine. EnterState prepares the event names, the parameters
 * and the hatch reports, then starts Co_FightSequence, which empties the inventories, opens the
 * containers, sets up the ragdolls and starts the fight, in that order. The routine never blocks:
 * it polls _pendingHatches and _adDone once a frame, and callbacks from the containers and the ad
 * change them. Each stickman is matched to its hatch report by its index in the level's list.
 */
using System.Collections;
using Kiln;
using TovelGames.TovelAdsManager.API;
using System.Globalization;
using System.Text;

/// <summary>
/// The fight phase: unload every stack, hatch the containers, mount, and let the dinosaurs fight, with a
/// mid-level interstitial where the remote config puts it.
/// </summary>
public sealed class FightState : AbstractLevelState
{
    static readonly CompositeFormat EndCollectEvent = CompositeFormat.Parse(TrackingName.Gameplay_end_collect_stage_);
    static readonly CompositeFormat StartFightEvent = CompositeFormat.Parse(TrackingName.Gameplay_start_fight_stage_);

    public const string AD_MID_LEVEL_POSITION_KEY = "ad_mid_level_position";

    static readonly WaitSeconds HalfSecond = Wait.Seconds(0.5f);
    static readonly WaitSeconds MountDelay = Wait.Seconds(0.2f);
    static readonly WaitSeconds RagdollDelay = Wait.Seconds(1f);

    /// <summary>
    /// Containers still to report; set to the number of stickmen before opening, and the sequence
    /// moves on at 0.
    /// </summary>
    int _pendingHatches;
    int _levelIndex;
    bool _adDone;
    Routine? _sequence;
    // Made when the fight begins, so the sequence's later steps make nothing: the analytics names and parameters,
    // and one hatching report per stickman.
    [NonCloned] string? _endCollectEvent, _startFightEvent;
    [NonCloned] List<Parameter>? _stageParameters;
    [NonCloned] readonly List<HatchReport> _reports = new();
    [NonCloned] Action? _onAdDone;

    public override void EnterState(LevelController levelController)
    {
        base.EnterState(levelController);
        // Without a context the level counts as level 1.
        int levelIndex = levelController.Context?.LevelIndex ?? 1;
        _levelIndex = levelIndex;
        _endCollectEvent = string.Format(CultureInfo.InvariantCulture, EndCollectEvent, levelIndex);
        _startFightEvent = string.Format(CultureInfo.InvariantCulture, StartFightEvent, levelIndex);
        _stageParameters = TrackingCommonMethod.GetStageIDSessionNumberTracking(levelIndex);
        while (_reports.Count < levelController.StickmansInLevel.Count) _reports.Add(new HatchReport(this));
        _onAdDone ??= OnAdDone;
        // Entering again must not leave two sequences running, since both would share the same
        // counter and ad flag.
        StopRoutine(_sequence);
        _sequence = StartRoutine(Co_FightSequence(levelController));
    }

    IEnumerator Co_FightSequence(LevelController level)
    {
        var brains = level.StickmansInLevel;
        for (int i = 0; i < brains.Count; i++) brains[i].SetActive(false);
        yield return HalfSecond;

        var holders = level.GetBrickHolderList();
        for (int i = 0; i < holders.Count; i++)
            if (holders[i] != null && !holders[i].IsDestroyed) holders[i].DisableBrickHolder();
        for (int i = 0; i < brains.Count; i++) brains[i].PrepareForFightPhase();

        // Waits at least one frame before the first check, then checks each frame until no
        // stickman holds anything.
        do yield return null;
        while (!AllInventoriesEmpty(brains));

        AnalyticsManager.LogEvent(_endCollectEvent!, _stageParameters!);

        // 0, also the default, shows the ad before the containers open; 1 shows it after the last
        // has hatched. Any other value shows none.
        int adPosition = RemoteConfigHelper.GetInt(AD_MID_LEVEL_POSITION_KEY, 0);
        if (adPosition == 0)
        {
            yield return HalfSecond;
            yield return Co_ShowMidLevelAd(_levelIndex);
            yield return HalfSecond;
        }
        else yield return HalfSecond;

        // The count is set before any container opens, because a report may arrive during the
        // UnBoxContainer call itself. With three stickmen it goes 3, 2, 1, 0; setting it
        // afterwards would lose early reports and the wait would not end.
        _pendingHatches = brains.Count;
        for (int i = 0; i < brains.Count; i++) brains[i].UnBoxContainer(_reports[i].Arm());
        while (_pendingHatches > 0) yield return null;

        if (adPosition == 1)
        {
            Log.Info("Show Inter Mid Level");
            yield return HalfSecond;
            yield return Co_ShowMidLevelAd(_levelIndex);
            yield return HalfSecond;
        }

        for (int i = 0; i < brains.Count; i++) brains[i].FinishUnBoxContainer();
        yield return MountDelay;

        for (int i = 0; i < brains.Count; i++) brains[i].SetUpRagdollPhysics();
        yield return RagdollDelay;

        for (int i = 0; i < brains.Count; i++)
        {
            var brain = brains[i];
            brain.StartFight();
            // A player without a weapon is recorded with 0 HP.
            if (brain.IsPlayer) GameplayController.Instance?.SetSessionDinoHP(brain.FightWeapon?.HP ?? 0);
        }

        if (UserProgressManager.Instance.GetStepTutorial() == 2)
        {
            var firstBot = FirstBot(brains);
            TutorialEvent.TriggerTutorial(TutorialEvent.EventType.OnTutorial,
                new DataTutorial(null, firstBot?.FightWeapon?.Transform, 2));
        }

        GameEvents.TriggerGameEvent(GameEvents.EventType.OnFightCombatStarted);
        AnalyticsManager.LogEvent(_startFightEvent!);
    }

    /// <summary>
    /// Holds the sequence until the ad's callback has run. The flag is cleared before the request,
    /// so a callback that comes at once still counts.
    /// </summary>
    IEnumerator Co_ShowMidLevelAd(int levelIndex)
    {
        _adDone = false;
        AdsUlti.ShowInterMidLevel(levelIndex, PlacementIDs.Inter_Mid_Game, _onAdDone, 0.5f);
        while (!_adDone) yield return null;
    }

    void OnAdDone() => _adDone = true;

    void OnHatched() => _pendingHatches--;

    // A brain that reports its hatching twice must not make the fight start before another has hatched.
    sealed class HatchReport
    {
        readonly FightState owner;
        readonly Action report;
        bool called;

        public HatchReport(FightState owner)
        {
            this.owner = owner;
            report = Report;
        }

        /// <summary>
        /// Makes the report valid for one more call and hands out the same delegate each time, so
        /// arming allocates nothing. It must be called once per hatching: without it, a reused
        /// report would be ignored as a repeat.
        /// </summary>
        public Action Arm()
        {
            called = false;
            return report;
        }

        void Report()
        {
            if (called)
            {
                Log.Warning("A container reported its hatching twice; the second report is ignored");
                return;
            }
            called = true;
            owner.OnHatched();
        }
    }

    static bool AllInventoriesEmpty(IReadOnlyList<AbstractStickmanLogicController> brains)
    {
        for (int i = 0; i < brains.Count; i++)
            if (!brains[i].IsStickmanEmptyInventory()) return false;
        return true;
    }

    /// <summary>
    /// The first stickman in list order that is not the player, or null when there is none.
    /// </summary>
    static AbstractStickmanLogicController? FirstBot(IReadOnlyList<AbstractStickmanLogicController> brains)
    {
        for (int i = 0; i < brains.Count; i++)
            if (!brains[i].IsPlayer) return brains[i];
        return null;
    }
}
