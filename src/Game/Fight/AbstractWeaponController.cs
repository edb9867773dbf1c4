using System.Numerics;
using Kiln;
using Kiln.Physics;

/// <summary>A hatched fighter the stickman rides (stand-in with what the brain calls).</summary>
public abstract class AbstractWeaponController : Component, IControllable
{
    public Transform? Seat;
    public Rigidbody? Rigid;
    public event Action? OnDie;
    public event Action? OnRevive;

    public virtual void Move(Vector3 direction) { }
    public virtual void SetWeaponReadyToFight() { }
    public virtual void ToggleRangeDisplay(bool isOn) { }
    protected void RaiseDie() => OnDie?.Invoke();
    protected void RaiseRevive() => OnRevive?.Invoke();
}
