using System.Numerics;
using Kiln;
using Kiln.Tweening;
using Kiln.UI;

/// <summary>
/// A key icon flying from where a key was picked up to its slot: it pops in, hops over in an arc while it
/// throbs, bumps once on arrival, and then the counter lights the slot. Stepped by itself in game time.
/// </summary>
public sealed class KeyFlyIcon : Component
{
    public const float APPEAR_TIME = 0.2f;
    public const float FLIGHT_TIME = 0.6f;
    public const float ARRIVE_TIME = 0.2f;
    public const float JUMP_HEIGHT = 100f;
    public const float FLIGHT_PUNCH = 1.1f;
    public const float ARRIVE_PUNCH = 0.2f;

    [NonCloned] Vector2 _from, _to;
    [NonCloned] float _elapsed;
    [NonCloned] bool _flying;
    [NonCloned] KeyUIController? _owner;
    [NonCloned] ScalePunch _punch;
    [NonCloned] int _phase;

    public bool IsFlying => _flying;
    public Vector2 From => _from;
    public Vector2 To => _to;

    /// <summary>Starts the flight between two positions in its parent's units (from the parent's pivot).</summary>
    public void Fly(Vector2 from, Vector2 to, KeyUIController owner)
    {
        var rect = Entity.GetOrAdd<UiRect>();
        var parent = Transform.Parent?.Entity.Get<UiRect>();
        var anchor = parent?.Pivot ?? new Vector2(0.5f, 0.5f);
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = from;
        _from = from;
        _to = to;
        _owner = owner;
        _elapsed = 0f;
        _phase = 0;
        _flying = true;
        Transform.LocalScale = Vector3.Zero;
    }

    protected override void Tick()
    {
        if (!_flying) return;
        float dt = Time.DeltaTime;
        _elapsed += dt;
        var rect = Entity.Get<UiRect>()!;
        float scale = 1f;
        if (_elapsed < APPEAR_TIME)
            scale = Easing.Evaluate(Ease.OutBack, _elapsed / APPEAR_TIME);
        else if (_elapsed < APPEAR_TIME + FLIGHT_TIME)
        {
            if (_phase == 0) { _phase = 1; _punch.Start(FLIGHT_PUNCH, FLIGHT_TIME); }
            float t = (_elapsed - APPEAR_TIME) / FLIGHT_TIME;
            // One hop: up with an easing out over the first half, down with an easing in over the second (Y grows down).
            float up = t < 0.5f ? Easing.Evaluate(Ease.OutQuad, t * 2f) : 1f - Easing.Evaluate(Ease.InQuad, t * 2f - 1f);
            rect.AnchoredPosition = Vector2.Lerp(_from, _to, t) - new Vector2(0f, JUMP_HEIGHT * up);
            scale = 1f + _punch.Step(dt);
        }
        else if (_elapsed < APPEAR_TIME + FLIGHT_TIME + ARRIVE_TIME)
        {
            if (_phase == 1) { _phase = 2; _punch.Start(ARRIVE_PUNCH, ARRIVE_TIME); }
            rect.AnchoredPosition = _to;
            scale = 1f + _punch.Step(dt);
        }
        else
        {
            Arrive();
            return;
        }
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    void Arrive()
    {
        _flying = false;
        Entity.Destroy();
        if (_owner != null && !_owner.IsDestroyed) _owner.OnKeyArrived(this);
    }
}
