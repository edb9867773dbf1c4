namespace Kiln.Physics;

/// <summary>A physics shape on an entity. The physics module gives it a body and sends it messages.</summary>
public abstract class Collider : Component
{
    /// <summary>Overlaps are reported, but nothing is pushed.</summary>
    public bool IsTrigger;
}
