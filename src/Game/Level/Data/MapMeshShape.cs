/// <summary>The procedural shapes map meshes are made of.</summary>
public enum MapMeshShape
{
    /// <summary>A box of <c>_size</c>, centred on its position.</summary>
    Box,
    /// <summary>A box with rounded edges.</summary>
    RoundedBox,
    /// <summary>A cylinder of <c>_radius</c> and <c>_height</c>, centred on its position.</summary>
    Cylinder,
    /// <summary>A cone standing on its position.</summary>
    Cone,
    /// <summary>A sphere of <c>_radius</c>.</summary>
    Sphere,
    /// <summary>The polygon <c>_outline</c> (x, z) extruded from y = -<c>_height</c> to 0 around its position.</summary>
    Extrude,
}
