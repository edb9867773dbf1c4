namespace Kiln.Rendering;

/// <summary>
/// What the renderer did in its last frame. <see cref="Passes"/> counts how often the 3D world was drawn in it (one
/// is right); <see cref="Offscreen"/> is true when the 3D view went through a render target (scaled or
/// anti-aliased), <see cref="AntiAliased"/> when that target was multisampled.
/// </summary>
public readonly record struct RenderStats(int DrawCalls, int Batches, int Instances, int ShadowDrawCalls, int Particles, bool Shadows, int TargetWidth, int TargetHeight,
    int Passes, int Trails = 0, bool Offscreen = false, bool AntiAliased = false);
