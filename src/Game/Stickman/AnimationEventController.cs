using Kiln;
using Kiln.Animation;

/// <summary>Turns a model's animation events into code events (a bite landing, a roar, a shot).</summary>
public sealed class AnimationEventController : Component, IAnimationEventReceiver
{
    public event Action? OnShoot;
    public event Action? OnDead;

    public void TriggerOnShoot() => OnShoot?.Invoke();
    public void TriggerOnDead() => OnDead?.Invoke();

    public void OnAnimationEvent(string name)
    {
        if (name == AnimationEventNames.Shoot) TriggerOnShoot();
        else if (name == AnimationEventNames.Dead) TriggerOnDead();
    }
}
