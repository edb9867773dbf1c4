using Kiln.Tweening;

namespace Kiln.Rendering;

/// <summary>One part of a <see cref="CameraFeedback"/>: a shake or a zoom starting <see cref="Delay"/> after play.</summary>
public struct FeedbackStep
{
    public FeedbackKind Kind;
    public float Delay;
    public float Duration;
    /// <summary>Shake: world units of displacement at the start.</summary>
    public float Amplitude;
    /// <summary>Shake: oscillations per second.</summary>
    public float Frequency;
    /// <summary>Zoom: degrees added to the field of view at the peak (negative zooms in).</summary>
    public float FovDelta;
    /// <summary>Zoom: units moved along the view axis at the peak (positive moves in).</summary>
    public float PushIn;
    /// <summary>Zoom: the ease of the way in and back out.</summary>
    public Ease Ease;

    public static FeedbackStep Shake(float amplitude, float frequency, float duration, float delay = 0f) =>
        new() { Kind = FeedbackKind.Shake, Amplitude = amplitude, Frequency = frequency, Duration = duration, Delay = delay };

    public static FeedbackStep Zoom(float fovDelta, float duration, float pushIn = 0f, float delay = 0f, Ease ease = Ease.InOutSine) =>
        new() { Kind = FeedbackKind.Zoom, FovDelta = fovDelta, PushIn = pushIn, Duration = duration, Delay = delay, Ease = ease };
}
