/*
 * Tweens the alpha of one AlphaGroup for the show and hide calls that SimpleAnimBase passes on.
 * The base runs OnInitialize and stops older tweens before PlayShow or PlayHide, so both can rely
 * on the group being there.
 */
using Kiln.Tweening;
using Kiln.UI;

namespace Farrowdale.SimpleAnimation;

/// <summary>Fades its object's alpha group between <see cref="opacityStart"/> (hidden) and <see cref="opacityEnd"/> (shown).</summary>
public sealed class SimpleAnimFade : SimpleAnimBase
{
    public float opacityStart;
    public float opacityEnd = 1f;
    public AlphaGroup? canvasGroup;

    protected override void OnInitialize()
    {
        // A group assigned beforehand wins, then one already on the entity; a new one is added
        // only when both are missing.
        canvasGroup ??= Get<AlphaGroup>() ?? Entity.Add<AlphaGroup>();
    }

    protected override void PlayShow(Action? onEnd, bool immediately)
    {
        var g = canvasGroup!;
        if (immediately)
        {
            g.Alpha = opacityEnd;
            onEnd?.Invoke();
            return;
        }
        var t = Tweens.To(() => g.Alpha, a => g.Alpha = a, opacityEnd, ShowDuration).From(opacityStart);
        _currentShowTweener = Setup(t, showEase, ShowDelay, onEnd);
    }

    protected override void PlayHide(Action? onEnd, bool immediately)
    {
        var g = canvasGroup!;
        if (immediately)
        {
            g.Alpha = opacityStart;
            onEnd?.Invoke();
            return;
        }
        var t = Tweens.To(() => g.Alpha, a => g.Alpha = a, opacityStart, ShowDuration).From(opacityEnd);
        // The zero delay means timeDelay holds back the show only.
        _currentHideTweener = Setup(t, hideEase, 0f, onEnd);
    }
}
