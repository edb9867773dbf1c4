namespace Kiln.Rendering;

/// <summary>What the renderer did in its last frame; <c>Passes</c> counts how often the 3D world was drawn in it (one is right).</summary>
public readonly record struct RenderStats(int DrawCalls, int Batches, int Instances, int ShadowDrawCalls, int Particles, bool Shadows, int TargetWidth, int TargetHeight, int Passes);
