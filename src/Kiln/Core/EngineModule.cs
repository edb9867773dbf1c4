namespace Kiln;

/// <summary>
/// A subsystem plugged into the frame loop (input, physics, camera rig, renderer, audio, UI).
/// Modules run in ascending <see cref="Order"/> within each phase.
/// </summary>
public abstract class EngineModule
{
    public Engine Engine { get; internal set; } = null!;

    /// <summary>Lower runs first in every phase.</summary>
    public virtual int Order => 0;

    protected internal virtual void OnAttached() { }
    /// <summary>After scene loads and input, before the fixed steps.</summary>
    protected internal virtual void FrameStart() { }
    /// <summary>After the components' <c>PhysicsTick</c> of one fixed step: step the world, send messages.</summary>
    protected internal virtual void FixedStep(float dt) { }
    /// <summary>After <c>LateTick</c>: cameras follow their targets here.</summary>
    protected internal virtual void LateFrame() { }
    /// <summary>Draw. 3D modules use a low order, UI a high one.</summary>
    protected internal virtual void Render() { }
    /// <summary>After end-of-frame routines and destroys.</summary>
    protected internal virtual void EndFrame() { }
    /// <summary>A single scene load is about to destroy everything not persistent.</summary>
    protected internal virtual void BeforeSceneChange() { }
    protected internal virtual void Shutdown() { }
}
