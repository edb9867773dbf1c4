using Kiln.Tweening;

namespace Kiln.Rendering;

/// <summary>How a brain moves from one virtual camera to the next: an ease over a duration (0 cuts).</summary>
public readonly record struct CameraBlend(Ease Ease, float Duration)
{
    public static readonly CameraBlend Cut = new(Ease.Linear, 0f);
    public static readonly CameraBlend Default = new(Ease.InOutCubic, 0.8f);

    public float Evaluate(float elapsed) =>
        Duration <= 0f ? 1f : Easing.Evaluate(Ease == Ease.Unset ? Ease.InOutCubic : Ease, Math.Clamp(elapsed / Duration, 0f, 1f));
}
