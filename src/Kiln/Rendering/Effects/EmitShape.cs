namespace Kiln.Rendering;

/// <summary>Where particles start and which way they fly (in the system's local frame, +Y up).</summary>
public enum EmitShape
{
    /// <summary>From the centre in every direction.</summary>
    Sphere,
    /// <summary>Like a sphere, upper half only.</summary>
    Hemisphere,
    /// <summary>Up (+Y) within <see cref="ParticleSystem.ConeAngle"/> degrees.</summary>
    Cone,
    /// <summary>From a ring of <see cref="ParticleSystem.ShapeRadius"/> on the ground plane, outwards.</summary>
    Circle,
    /// <summary>Straight along +Y from the centre (speed lines, fountains).</summary>
    Point,
}
