/// <summary>A dinosaur fighter.</summary>
public class Dinosaur : AbstractWeaponController
{
    /// <summary>Meat on the fight ground heals it.</summary>
    public virtual void EatMeat(int heal) => HP += Math.Max(0, heal);
}
