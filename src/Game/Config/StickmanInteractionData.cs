/// <summary>Brick pickup and drop around a stickman.</summary>
public sealed class StickmanInteractionData
{
    public float _brickCollectFlySpeed = 15f;
    public float _collectRadius = 2f;
    public float _brickDropRadius = 6f;
}
