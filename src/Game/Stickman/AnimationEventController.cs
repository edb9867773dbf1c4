using Kiln;
using Kiln.Animation;

/// <summary>Turns a model's animation events into code events (a bite landing, a roar, a shot).</summary>
public sealed class AnimationEventController : Component, IAnimationEventReceiver
{
    public event Action? OnShoot;
    public event Action? OnDead;

    /// <summary>
    /// The fighter's own answer to the shoot event (its bite or its burst), after everyone listening to
    /// <see cref="OnShoot"/>: one handler, set once, so hooking it makes no delegate.
    /// </summary>
    public Action? OwnShoot { get; set; }

    public void TriggerOnShoot()
    {
        OnShoot?.Invoke();
        OwnShoot?.Invoke();
    }
    public void TriggerOnDead() => OnDead?.Invoke();

    public void OnAnimationEvent(string name)
    {
        if (name == AnimationEventNames.Shoot) TriggerOnShoot();
        else if (name == AnimationEventNames.Dead) TriggerOnDead();
    }
}
