/// <summary>Brick pickup and drop around a stickman.</summary>
public sealed class StickmanInteractionData
{
    public float _brickCollectFlySpeed = 15f;
    public float _collectRadius = 2f;
    public float _brickDropRadius = 6f;

    public void Check(ConfigCheck c, string at)
    {
        // A fresh instance carries the field initialisers, so each default handed to Range is
        // written once, in its field.
        var d = new StickmanInteractionData();
        _brickCollectFlySpeed = c.Range(at + "._brickCollectFlySpeed", _brickCollectFlySpeed, 0.5f, 500f, d._brickCollectFlySpeed);
        _collectRadius = c.Range(at + "._collectRadius", _collectRadius, 0.1f, 20f, d._collectRadius);
        // Zero lies within these bounds, unlike the two above, which start at 0.5 and 0.1.
        _brickDropRadius = c.Range(at + "._brickDropRadius", _brickDropRadius, 0f, 50f, d._brickDropRadius);
    }
}
