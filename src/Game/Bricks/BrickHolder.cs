using Kiln;

/// <summary>The anchor a brick sits in on the map.</summary>
public class BrickHolder : Component
{
    public BrickController? _brickController;

    protected override void OnFirstFrame() => _brickController ??= GetInChildren<BrickController>(includeInactive: true);

    BrickController? Brick => _brickController ??= GetInChildren<BrickController>(includeInactive: true);

    public bool IsBrickAvailable() => Brick != null && !Brick.IsDestroyed && Brick.IsReadyToPick;

    public System.Numerics.Vector3 GetBrickPosition() => Brick != null && !Brick.IsDestroyed ? Brick.Transform.Position : Transform.Position;

    /// <summary>The fight begins: the brick leaves the map.</summary>
    public virtual void DisableBrickHolder()
    {
        if (Brick != null) Brick._isReadyToPick = false;
        Entity.SetActive(false);
    }
}
