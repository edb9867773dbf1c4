using System.Numerics;
using Kiln;
using Kiln.Tweening;

/// <summary>The game's fighter. Here: how it shows up out of the egg; its bites come with the fight.</summary>
public sealed class Dinosaur : AbstractWeaponController
{
    public const float ShowUpDuration = 0.4f;

    /// <summary>Meat on the fight ground heals it.</summary>
    public void EatMeat(int heal) => HP += Math.Max(0, heal);

    /// <summary>Pops in from nothing to the size it hatched at, overshooting a little.</summary>
    public override void ShowUp()
    {
        var t = Transform;
        var size = t.LocalScale;
        Tweens.Kill(t);
        t.LocalScale = Vector3.Zero;
        t.ScaleTo(size, ShowUpDuration).SetEase(Ease.OutBack);
        _animator?.SetTrigger("Hatch");
    }
}
