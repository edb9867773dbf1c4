/// <summary>How fast a stickman runs, its dinosaur moves, and both turn.</summary>
public sealed class StickmanStatsData
{
    public float _moveSpeed = 8f;
    public float _fightMoveSpeed = 4f;
    public float _rotationSpeed = 1f;
}
