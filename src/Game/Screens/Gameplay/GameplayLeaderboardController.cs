using Kiln;

/// <summary>
/// The live ranking of the level's stickmen by bricks (carried plus fed), when remote config switches it on
/// ("is_using_leaderboard"): counts refresh every 0.2 s and the order every second; once the collect phase is over
/// a shown count never falls (the bricks are on their way into the eggs). Off at the fight's start.
/// </summary>
public sealed class GameplayLeaderboardController : Component
{
    public const string REMOTE_SWITCH = "is_using_leaderboard";
    public const float HIDE_OFFSET = 400f;

    public float _updatePositionTime = 1f;
    public float _updateBrickCountTime = 0.2f;
    // Both start full, so the first frame after set-up counts and ranks.
    public float _updatePositionTimer = 1f;
    public float _updateBrickCountTimer = 1f;
    public List<RankUIData> _rankUIData = new();
    public LeaderBoardRankUI? _rankUIPrefab;
    public List<LeaderBoardRankUI> _ranks = new();
    public List<AbstractStickmanLogicController> _stickmanBrains = new();
    public bool _isInitialized;
    public bool _isPuttingBrickIntoContainer;

    [NonCloned] Action<GameEvents>? _onGameEvent;
    [NonCloned] readonly List<LeaderBoardRankUI> _sorted = new();
    [NonCloned] bool _waitingForRemote, _combatStarted;

    protected override void OnCreate()
    {
        // From creation to destruction: the board hears the level start even while it is hidden.
        _onGameEvent ??= OnGameEvent;
        Events.Subscribe(_onGameEvent);
    }

    protected override void OnDestroyed()
    {
        if (_onGameEvent != null) Events.Unsubscribe(_onGameEvent);
    }

    void OnGameEvent(GameEvents e)
    {
        switch (e.eventType)
        {
            case GameEvents.EventType.OnLevelStarted:
                SetUpLeaderBoard();
                break;
            case GameEvents.EventType.OnCollectEnd:
                _isPuttingBrickIntoContainer = true;
                break;
            case GameEvents.EventType.OnFightCombatStarted:
                _combatStarted = true;
                DisableLeaderBoard();
                break;
        }
    }

    public void SetUpLeaderBoard()
    {
        if (IsDestroyed || _waitingForRemote) return;
        // A level started before the remote values came (a quick first drag) decides when they come.
        var remote = RemoteConfigHelper.Of(Entity.Engine!);
        if (remote.FetchPending && !remote.InitSuccess.HasValue)
        {
            _waitingForRemote = true;
            remote.CheckAndHandleFetchConfig((_, _) =>
            {
                _waitingForRemote = false;
                if (!IsDestroyed && !_combatStarted) SetUpLeaderBoard();
            });
            return;
        }
        if (!RemoteConfigHelper.GetBool(REMOTE_SWITCH, false))
        {
            Entity.Destroy();
            return;
        }
        var level = (GetInParent<GameplayController>() ?? GameplayController.Instance)?.GetLevelController();
        if (level == null) Log.Warning("Leaderboard: no level; the board stays empty");
        SetUpLeaderBoard(level != null ? level.StickmansInLevel : Array.Empty<AbstractStickmanLogicController>());
    }

    /// <summary>Builds one row per stickman, in the given order (the template is the first row). Once.</summary>
    public void SetUpLeaderBoard(IReadOnlyList<AbstractStickmanLogicController> stickmen)
    {
        if (_isInitialized) return;
        _stickmanBrains.Clear();
        for (int i = 0; i < stickmen.Count; i++) _stickmanBrains.Add(stickmen[i]);
        _ranks.Clear();
        if (_rankUIPrefab == null)
        {
            Log.Warning("Leaderboard: no row template; the board stays empty");
            _isInitialized = true;
            return;
        }
        var rowParent = _rankUIPrefab.Transform.Parent;
        for (int i = 0; i < _stickmanBrains.Count; i++)
        {
            var row = i == 0 ? _rankUIPrefab : Entity.Instantiate(_rankUIPrefab.Entity, rowParent).Get<LeaderBoardRankUI>()!;
            row.Entity.SetActive(true);
            row.SetUpStickmanRankUI(_stickmanBrains[i]);
            _ranks.Add(row);
        }
        if (_stickmanBrains.Count == 0) _rankUIPrefab.Entity.SetActive(false);
        Entity.SetActive(true);
        _isInitialized = true;
    }

    public void DisableLeaderBoard() => Entity.SetActive(false);

    protected override void Tick()
    {
        if (!_isInitialized) return;
        float dt = Time.DeltaTime;
        _updatePositionTimer += dt;
        _updateBrickCountTimer += dt;
        if (_updateBrickCountTimer >= _updateBrickCountTime)
        {
            _updateBrickCountTimer = 0f;
            for (int i = 0; i < _ranks.Count; i++) _ranks[i].UpdateStickmanRankBrickCount(_isPuttingBrickIntoContainer);
        }
        if (_updatePositionTimer >= _updatePositionTime)
        {
            _updatePositionTimer = 0f;
            UpdateRankPosition();
        }
    }

    /// <summary>Orders the rows by score (ties keep their last order) and puts each in its slot.</summary>
    public void UpdateRankPosition()
    {
        // A stable insertion sort: equal scores keep the previous ranking's order, and nothing is allocated.
        _sorted.Clear();
        _sorted.AddRange(_ranks);
        for (int i = 1; i < _sorted.Count; i++)
        {
            var row = _sorted[i];
            int score = row.GetBrickCount();
            int j = i - 1;
            while (j >= 0 && _sorted[j].GetBrickCount() < score)
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }
            _sorted[j + 1] = row;
        }
        _ranks.Clear();
        _ranks.AddRange(_sorted);

        int slots = _rankUIData.Count;
        for (int k = 0; k < _ranks.Count; k++)
        {
            var row = _ranks[k];
            if (k < slots)
            {
                var slot = _rankUIData[k];
                if (!slot._isPlayerShowOnly || row.IsPlayer) Show(row, k, slot, crownAllowed: true);
                else row.HideUIFromLeaderBoard();
            }
            else if (row.IsPlayer && slots > 0) Show(row, k, _rankUIData[slots - 1], crownAllowed: false);
            else row.HideUIFromLeaderBoard();
        }
    }

    static void Show(LeaderBoardRankUI row, int k, RankUIData slot, bool crownAllowed)
    {
        row.UpdateRankPosition(k, slot._rankBGIcon, slot._rankTextColor);
        if (!crownAllowed) row._crown?.SetActive(false);
        row.SetRankPositionAndSize(slot._anchorPosition, slot._deltaSize);
    }
}
