/// <summary>How fast a stickman runs, its dinosaur moves, and both turn.</summary>
public sealed class StickmanStatsData
{
    public float _moveSpeed = 8f;
    public float _fightMoveSpeed = 4f;
    public float _rotationSpeed = 1f;

    public void Check(ConfigCheck c, string at)
    {
        // Supplies the initialisers as defaults, for example 8 for _moveSpeed, whatever values
        // this instance holds now.
        var d = new StickmanStatsData();
        // The three lower bounds are above zero, so a speed of 0 is out of range.
        _moveSpeed = c.Range(at + "._moveSpeed", _moveSpeed, 0.5f, 50f, d._moveSpeed);
        _fightMoveSpeed = c.Range(at + "._fightMoveSpeed", _fightMoveSpeed, 0.1f, 50f, d._fightMoveSpeed);
        _rotationSpeed = c.Range(at + "._rotationSpeed", _rotationSpeed, 0.01f, 20f, d._rotationSpeed);
    }
}
