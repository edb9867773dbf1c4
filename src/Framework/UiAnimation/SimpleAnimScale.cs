/*
 * Tweens the transform's LocalScale with the same factor on all three axes. SimpleAnimBase stops
 * older tweens before calling in here, and its Setup adds the ease, time mode and end callback.
 */
using System.Numerics;
using Kiln.Tweening;

namespace Farrowdale.SimpleAnimation;

/// <summary>Scales its object uniformly between <see cref="scaleStart"/> (hidden) and <see cref="scaleEnd"/> (shown).</summary>
public sealed class SimpleAnimScale : SimpleAnimBase
{
    public float scaleStart;
    public float scaleEnd = 1f;

    protected override void PlayShow(Action? onEnd, bool immediately)
    {
        var tr = Transform;
        if (immediately)
        {
            onEnd?.Invoke();
            tr.LocalScale = new Vector3(scaleEnd);
            return;
        }
        // From makes the show start at scaleStart, whatever the scale is at that moment.
        var t = Tweens.To(() => tr.LocalScale, v => tr.LocalScale = v, new Vector3(scaleEnd), ShowDuration).From(new Vector3(scaleStart));
        _currentShowTweener = Setup(t, showEase, ShowDelay, onEnd);
    }

    protected override void PlayHide(Action? onEnd, bool immediately)
    {
        var tr = Transform;
        // A negative hideAnimDuration falls back to timeDuration, so -1 with 0.385 hides in 0.385
        // s, while 0 takes the jump below.
        float h = HideAnimDuration;
        if (immediately || h <= 0f)
        {
            tr.LocalScale = new Vector3(scaleStart);
            onEnd?.Invoke();
            return;
        }
        // There is no From here: a hide that cuts a show short at 0.6 shrinks from 0.6, not from
        // scaleEnd.
        var t = Tweens.To(() => tr.LocalScale, v => tr.LocalScale = v, new Vector3(scaleStart), h);
        _currentHideTweener = Setup(t, hideEase, 0f, onEnd);
    }
}
