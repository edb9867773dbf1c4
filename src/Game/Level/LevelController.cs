using System.Numerics;
using Kiln;

/// <summary>The level in play (stand-in with what the stickmen ask of it).</summary>
public sealed class LevelController : Component
{
    public sealed class LevelData
    {
        public float _botSmart = 0.3f;
        public float _botAggressive = 0.2f;
    }

    public LevelData _levelData = new();
    public SO_DinoData? _forcePlayerDino;

    /// <summary>When set, the player's egg hatches this dinosaur.</summary>
    public SO_DinoData? ForcedPlayerDino => _forcePlayerDino;

    /// <summary>The brick template of this level's theme.</summary>
    public Entity? GetLevelBrickPrefab() =>
        SO_GameGlobalParameters.Instance?.GetCurrentTheme(UserProgressManager.Instance.GetCurrentLevelIndex())._themeData?.GetBrickPrefab();
    public AbstractStickmanLogicController? _playerBrain;

    public AbstractStickmanLogicController? PlayerBrain => _playerBrain;
    public float BotSmart => _levelData._botSmart;
    public float BotAggressive => _levelData._botAggressive;

    public void SetupLevel() { }
    public void StartLevel() => GameEvents.TriggerGameEvent(GameEvents.EventType.OnLevelStarted);

    public Vector3 GetClosetNavMeshPos(Vector3 position) => StickmanNavigation.ClosestPoint(position);

    public Vector3 GetRandomPositionOnMap(Vector3 center, float radius) =>
        GetClosetNavMeshPos(MathWrapper.GetRandomCircleRadiousPosition(center, radius));

    public List<Vector3> GetAvailableBrickList(AbstractStickmanLogicController? requestingStickman) => new();

    public List<AbstractStickmanLogicController> GetOtherAvailableStickman(AbstractStickmanLogicController? requestingBrain) => new();
}
