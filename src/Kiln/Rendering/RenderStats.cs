namespace Kiln.Rendering;

/// <summary>What the renderer did in its last frame.</summary>
public readonly record struct RenderStats(int DrawCalls, int Batches, int Instances, int ShadowDrawCalls, int Particles, bool Shadows, int TargetWidth, int TargetHeight);
