namespace Kiln.Rendering;

/// <summary>
/// What one quality tier costs. <see cref="RenderScale"/> below 1 draws the 3D scene into a smaller texture and
/// scales it up. <see cref="Msaa"/> 4 draws the 3D view into a 4x multisampled target and resolves it, 0 draws
/// without multisampling. A shadow resolution of 0 turns the shadow
/// map off (objects keep the soft ambient look); <see cref="ShadowSoftness"/> widens the filter over the shadow
/// map's edge (0 = one bilinear texel, 1 = 4x4 taps, 2 = 6x6). <see cref="ParticleBudget"/> caps the live
/// particles of all systems together, <see cref="TrailBudget"/> the trails drawn in a frame.
/// </summary>
public readonly record struct QualityPreset(string Name, float RenderScale, int Msaa, int ShadowResolution, int ShadowSoftness,
    int ParticleBudget, int TrailBudget);
