using System.Numerics;
using Kiln;
using Kiln.Tweening;

/// <summary>
/// A magnet: for a while the stickman picks bricks up from three times as far, and a ring around it shows
/// how far it reaches.
/// </summary>
public sealed class PowerMagnet : AbstractCollectableItem
{
    public const float RING_GROW = 0.3f, RING_SHRINK = 0.2f;
    static readonly Vector3 RingOffset = new(0f, 1f, 0f);

    public float _collectSizeIncrease = 2f;
    public float _effectTime = 6f;
    /// <summary>The ring shown around the stickman while the magnet works.</summary>
    public Entity? _usingVfx;
    /// <summary>The part of the ring that is sized to the reach (a unit ring); none when unset.</summary>
    public Transform? _ringReach;
    public StickmanController? _activationStickman;

    // Each magnet effect running: its taker and how long it has pulled.
    [NonCloned] readonly List<(StickmanController Stickman, float Time)> _users = new(4);
    [NonCloned] Action? _hideRing;

    /// <summary>Magnet effects running now (a second take starts a second one).</summary>
    public int RunningEffects => _users.Count;

    public override float ValueFor(StickmanController stickman) => 6f;

    protected override void StartUp()
    {
        base.StartUp();
        _usingVfx?.SetActive(false);
        _hideRing ??= () => _usingVfx?.SetActive(false);
    }

    public override void ActivateItem(StickmanController stickmanController)
    {
        base.ActivateItem(stickmanController);
        _activationStickman = stickmanController;
        BeginEffect(stickmanController);
        if (stickmanController.IsPlayer) GameplayController.Instance?.AddMagnetUsed();
    }

    void BeginEffect(StickmanController stickman)
    {
        _users.Add((stickman, 0f));
        stickman.SetCollectBrickSizeIncrease(_collectSizeIncrease);
        var ring = _usingVfx;
        if (ring == null) return;
        if (_ringReach != null)
        {
            float reach = (stickman.Inventory?._pickUpRadius ?? 2f) * MathF.Max(1f, _collectSizeIncrease);
            _ringReach.LocalScale = new Vector3(reach, 1f, reach);
            // Sparks start at that reach.
            var pull = ring.GetInChildren<Kiln.Rendering.ParticleSystem>(true);
            if (pull != null) pull.ShapeRadius = reach * 0.95f;
        }
        ring.SetActive(true);
        var rt = ring.Transform;
        Tweens.Kill(rt);
        rt.LocalScale = Vector3.Zero;
        rt.ScaleTo(1f, RING_GROW).SetEase(Ease.OutBack);
        rt.Position = stickman.Transform.Position + RingOffset;
    }

    protected override void StepEffects()
    {
        if (_users.Count == 0) return;
        float dt = Time.DeltaTime;
        for (int i = 0; i < _users.Count; i++)
        {
            var (stickman, t) = _users[i];
            t += dt;
            if (t >= _effectTime || stickman.IsDestroyed)
            {
                EndEffect(i--);
                continue;
            }
            _users[i] = (stickman, t);
            if (_usingVfx != null) _usingVfx.Transform.Position = stickman.Transform.Position + RingOffset;
        }
    }

    void EndEffect(int index)
    {
        var stickman = _users[index].Stickman;
        _users.RemoveAt(index);
        var ring = _usingVfx;
        if (ring != null && ring.ActiveSelf)
        {
            _hideRing ??= () => _usingVfx?.SetActive(false);
            Tweens.Kill(ring.Transform);
            ring.Transform.ScaleTo(0f, RING_SHRINK).OnComplete(_hideRing);
        }
        if (!stickman.IsDestroyed) stickman.SetCollectBrickSizeIncrease(0f);
    }

    protected override void HideForFight()
    {
        base.HideForFight();
        // Nothing is collected in the fight: the magnet lets go at once.
        while (_users.Count > 0) EndEffect(_users.Count - 1);
    }
}
