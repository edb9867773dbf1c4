namespace Kiln;

/// <summary>Gives each frame its real time in place of the host's clock (a replayed session), and may set the frame up.</summary>
public interface IFrameSource
{
    /// <summary>Called as a frame starts, before anything runs; returns the real seconds the frame stands for.</summary>
    float BeginFrame(Engine engine, float hostDelta);
}
