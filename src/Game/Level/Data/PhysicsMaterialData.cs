/// <summary>The physics material of the map's colliders.</summary>
public sealed class PhysicsMaterialData
{
    public string _name = "Map";
    public float _friction = 0.4f;
    public float _bounciness;
}
