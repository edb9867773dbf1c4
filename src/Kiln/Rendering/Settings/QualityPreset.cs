namespace Kiln.Rendering;

/// <summary>
/// What one quality tier costs. <see cref="RenderScale"/> below 1 draws the 3D scene into a smaller
/// texture and scales it up; <see cref="Msaa"/> 0 draws into an off-screen texture without multisampling,
/// 4 draws straight into the window's 4x multisampled back buffer. A shadow resolution of 0 turns the
/// shadow map off (objects still get the soft ambient look).
/// </summary>
public readonly record struct QualityPreset(string Name, float RenderScale, int Msaa, int ShadowResolution, int ParticleBudget, bool SoftShadows);
