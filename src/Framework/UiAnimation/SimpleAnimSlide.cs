using System.Numerics;
using Kiln.Tweening;
using Kiln.UI;

namespace Farrowdale.SimpleAnimation;

/// <summary>
/// Slides its object from <see cref="posStart"/> (hidden) to <see cref="posEnd"/> (shown): the anchored position
/// of its UI rectangle in canvas units (y down), or its local position without one.
/// </summary>
public class SimpleAnimSlide : SimpleAnimBase
{
    public Vector2 posStart;
    public Vector2 posEnd;
    public UiRect? rect;

    public Vector2 PosStart { get => posStart; set => posStart = value; }
    public Vector2 PosEnd { get => posEnd; set => posEnd = value; }

    protected override void OnInitialize()
    {
        rect ??= Get<UiRect>();
    }

    protected Vector2 Position
    {
        get
        {
            if (rect != null) return rect.AnchoredPosition;
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            if (rect != null) rect.AnchoredPosition = value;
            else Transform.LocalPosition = new Vector3(value.X, value.Y, 0f);
        }
    }

    /// <summary>Where a target position really lies (relative slides add their start).</summary>
    protected virtual Vector2 Final(Vector2 p) => p;

    protected override void PlayShow(Action? onEnd, bool immediately)
    {
        var end = Final(posEnd);
        if (immediately)
        {
            Position = end;
            onEnd?.Invoke();
            return;
        }
        Position = Final(posStart);
        var t = Tweens.To(() => Position, v => Position = v, end, ShowDuration);
        _currentShowTweener = Setup(t, showEase, ShowDelay, onEnd);
    }

    protected override void PlayHide(Action? onEnd, bool immediately)
    {
        var start = Final(posStart);
        if (immediately)
        {
            Position = start;
            onEnd?.Invoke();
            return;
        }
        float h = HideAnimDuration;
        var t = Tweens.To(() => Position, v => Position = v, start, h > 0f ? h : MinimumDuration);
        _currentHideTweener = Setup(t, hideEase, 0f, onEnd);
    }
}
