using Kiln;
using Kiln.Physics;

/// <summary>Meat a dinosaur eats to heal; anything else that bumps into it is ignored.</summary>
public sealed class MeatController : Component
{
    public int _valueHeal;

    /// <summary>Heals a tenth of the given health, fractions dropped.</summary>
    public void SetupHealValue(int healDinor) => _valueHeal = healDinor * 10 / 100;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (IsDestroyed || collision.Entity.Layer != GameConsts.SHOOTABLE_LAYER) return;
        var dino = collision.Entity.GetInParent<Dinosaur>();
        if (dino == null) return;
        dino.EatMeat(_valueHeal);
        var engine = Entity.Engine;
        if (engine != null && engine.Pools.IsPooled(Entity)) engine.Pools.Despawn(Entity);
        else Entity.Destroy();
    }
}
