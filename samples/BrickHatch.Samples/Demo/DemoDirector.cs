using Kiln;
using Kiln.Rendering;

namespace BrickHatch.Samples;

/// <summary>
/// Runs the showcase's moments: every few seconds a confetti burst over the egg with a camera shake and a
/// short close-up on the egg (a higher-priority virtual camera) that the brain blends to and back.
/// </summary>
public sealed class DemoDirector : Component
{
    public VirtualCamera? EggCamera;
    public ParticleSystem? Confetti;
    public CameraFeedback? Feedback;
    public TextLabel3D? Counter;
    public float Period = 14f;
    public float CloseUpAt = 10f;
    public float CloseUpLength = 2.5f;

    float clock;
    bool burst;
    int count = 12;

    protected override void Tick()
    {
        clock += Time.DeltaTime;
        if (clock >= Period) { clock -= Period; burst = false; }
        bool close = clock >= CloseUpAt && clock < CloseUpAt + CloseUpLength;
        if (EggCamera != null && EggCamera.Enabled != close) EggCamera.Enabled = close;
        if (close && !burst && clock >= CloseUpAt + 0.6f)
        {
            burst = true;
            Confetti?.Emit(60);
            Feedback?.Play();
            count += 5;
        }
        Counter?.SetNumber(count);
    }
}
