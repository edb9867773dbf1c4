using System.Numerics;
using Kiln;
using Kiln.Tweening;

/// <summary>
/// The anchor a brick belongs to for the whole level. The brick may be carried or scattered away; when it
/// is used up it comes back here, at a random spot within a unit of the anchor, and grows in again.
/// </summary>
public sealed class BrickHolder : Component
{
    public const float RespawnRadius = 1f;
    public const float RespawnGrowTime = 0.2f;
    public const float HolderShrinkTime = 0.3f;
    public const float LooseBrickShrinkTime = 0.2f;

    public BrickController? _brickController;

    [NonCloned] bool _isSetUp;
    [NonCloned] Action? _respawn;
    [NonCloned] Action? _readyAgain;
    [NonCloned] Action? _hideLooseBrick;
    [NonCloned] Action? _switchOff;

    public BrickController? Brick => _brickController;

    protected override void OnCreate() => SetUp();

    protected override void OnFirstFrame() => SetUp();

    /// <summary>Finds the brick below and makes it pickable; safe to call more than once.</summary>
    public void SetUp()
    {
        if (_isSetUp) return;
        _brickController ??= GetInChildren<BrickController>(true);
        if (_brickController == null)
        {
            Log.Warning($"Brick holder '{Name}' has no brick below it");
            return;
        }
        _isSetUp = true;
        _respawn = RespawnBrickAfterUsed;
        _readyAgain = () => _brickController?.SetBrickReadyToPick(true);
        _hideLooseBrick = () => _brickController?.Entity.SetActive(false);
        _switchOff = () => Entity.SetActive(false);
        _brickController.SetBrickReadyToPick(true);
        _brickController.OnBrickUsed += _respawn;
    }

    protected override void OnDestroyed()
    {
        if (_brickController != null && _respawn != null) _brickController.OnBrickUsed -= _respawn;
    }

    public bool IsBrickAvailable() => _brickController != null && _brickController.IsReadyToPick && _brickController.Entity.ActiveInHierarchy;

    /// <summary>Where the brick is now: in the holder or lying loose after a drop.</summary>
    public Vector3 GetBrickPosition() => _brickController != null ? _brickController.Transform.Position : Transform.Position;

    /// <summary>Fight-phase shutdown: the holder shrinks away with its brick; a brick lying loose shrinks and goes.</summary>
    public void DisableBrickHolder()
    {
        _switchOff ??= () => Entity.SetActive(false);
        // Once shrunk away the holder is switched off for the rest of the level.
        Transform.ScaleTo(0f, HolderShrinkTime).OnComplete(_switchOff!);
        var brick = _brickController;
        if (brick == null || brick.IsDestroyed) return;
        if (brick.Transform.Parent != null) return;
        Tweens.Kill(brick);
        brick.SetBrickReadyToPick(false);
        brick.Transform.ScaleTo(0f, LooseBrickShrinkTime).OnComplete(_hideLooseBrick!);
    }

    internal void RespawnBrickAfterUsed()
    {
        var brick = _brickController;
        if (brick == null || brick.IsDestroyed) return;
        var t = brick.Transform;
        t.SetParent(Transform, keepWorldPose: false);
        var p = Rng.InsideUnitCircle() * RespawnRadius;
        t.LocalPosition = new Vector3(p.X, 0f, p.Y);
        t.LocalRotation = KMath.Euler(0f, Rng.RangeInclusive(0, 359), 0f);
        Tweens.Kill(t);
        t.LocalScale = Vector3.Zero;
        t.ScaleTo(1f, RespawnGrowTime).OnComplete(_readyAgain!);
        brick.ResetBrickColor();
    }
}
