/*
 * Tweens LocalScale between two vectors, so an axis with the same value in both stays still: (0,
 * 1, 1) to (1, 1, 1) opens in width only. The base class stops older tweens first, and its Setup
 * attaches the end callback.
 */
using System.Numerics;
using Kiln.Tweening;

namespace Farrowdale.SimpleAnimation;

/// <summary>Scales its object per axis between <see cref="scaleStart"/> (hidden) and <see cref="scaleEnd"/> (shown).</summary>
public sealed class SimpleAnimScaleVector : SimpleAnimBase
{
    public Vector3 scaleStart = Vector3.Zero;
    public Vector3 scaleEnd = Vector3.One;

    protected override void PlayShow(Action? onEnd, bool immediately)
    {
        var tr = Transform;
        if (immediately)
        {
            // The end scale is in place before the callback runs, so a callback that reads or
            // changes the scale works on the final value.
            tr.LocalScale = scaleEnd;
            onEnd?.Invoke();
            return;
        }
        var t = Tweens.To(() => tr.LocalScale, v => tr.LocalScale = v, scaleEnd, ShowDuration).From(scaleStart);
        _currentShowTweener = Setup(t, showEase, ShowDelay, onEnd);
    }

    protected override void PlayHide(Action? onEnd, bool immediately)
    {
        var tr = Transform;
        float h = HideAnimDuration;
        if (immediately || h <= 0f)
        {
            tr.LocalScale = scaleStart;
            onEnd?.Invoke();
            return;
        }
        var t = Tweens.To(() => tr.LocalScale, v => tr.LocalScale = v, scaleStart, h);
        _currentHideTweener = Setup(t, hideEase, 0f, onEnd);
    }
}
