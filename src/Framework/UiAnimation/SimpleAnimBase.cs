using Kiln;
using Kiln.Tweening;

namespace Farrowdale.SimpleAnimation;

/// <summary>
/// One way of showing and hiding its own UI object (fade, scale, slide, sequence), as a tween with an ease,
/// a duration, an optional delay and game or real time. "Show" plays towards the visible end state, "hide"
/// back to the hidden start state; "immediately" jumps there. A new component hides itself at creation
/// (<see cref="hideOnAwake"/>) and may show itself when enabled or at its first frame (<see cref="triggerAnim"/>).
/// </summary>
public abstract class SimpleAnimBase : Component
{
    public const float MinimumDuration = 0.1f;

    public Ease showEase = Ease.Unset;
    public Ease hideEase = Ease.Unset;
    public bool advancedSetting = true;
    public float timeDuration = 0.385f;
    public float timeDelay;
    public TimeTriggerAnim triggerAnim = TimeTriggerAnim.OnStart;
    public bool hideOnAwake = true;
    /// <summary>Tweens and waits run in real time, so the animation plays while the game is paused.</summary>
    public bool ignoreTimeScale;
    /// <summary>Hide duration; negative uses <see cref="timeDuration"/>.</summary>
    public float hideAnimDuration = -1f;

    [NonCloned] protected bool initialized;
    [NonCloned] protected Tween? _currentShowTweener, _currentHideTweener;
    [NonCloned] bool created, usedBeforeCreate;

    public float TimeDuration { get => timeDuration; set => timeDuration = value; }
    public float TimeDelay { get => timeDelay; set => timeDelay = value; }
    public float HideAnimDuration => hideAnimDuration < 0f ? timeDuration : hideAnimDuration;

    /// <summary>Show duration: <see cref="timeDuration"/>, or 0.1 s when it is 0 or less.</summary>
    protected float ShowDuration => timeDuration > 0f ? timeDuration : MinimumDuration;
    protected float ShowDelay => MathF.Max(timeDelay, 0f);

    public virtual Tween? GetShowTweener() => _currentShowTweener;
    public virtual Tween? GetHideTweener() => _currentHideTweener;

    public virtual void Show(bool immediately)
    {
        Initialize();
        Show(null, immediately);
    }

    /// <summary>Plays the show; <paramref name="onEndStart"/> runs when it has finished.</summary>
    public virtual void Show(Action? onEndStart, bool immediately)
    {
        Touch();
        Initialize();
        StopTweens();
        PlayShow(onEndStart, immediately);
    }

    public virtual void Hide(bool immediately)
    {
        Initialize();
        Hide(null, immediately);
    }

    /// <summary>Plays the hide; <paramref name="onEndHide"/> runs when it has finished.</summary>
    public virtual void Hide(Action? onEndHide, bool immediately)
    {
        Touch();
        Initialize();
        StopTweens();
        PlayHide(onEndHide, immediately);
    }

    protected abstract void PlayShow(Action? onEnd, bool immediately);
    protected abstract void PlayHide(Action? onEnd, bool immediately);

    protected override void OnCreate()
    {
        created = true;
        Initialize();
        // A screen may start showing this before its own creation hook ran; hiding now would cut that short.
        if (hideOnAwake && !usedBeforeCreate) Hide(true);
    }

    protected override void OnEnabled()
    {
        if (triggerAnim == TimeTriggerAnim.OnEnable) Show(false);
    }

    protected override void OnFirstFrame()
    {
        if (triggerAnim == TimeTriggerAnim.OnStart) Show(false);
    }

    /// <summary>Looks its targets up, once.</summary>
    public virtual void Initialize()
    {
        if (initialized) return;
        initialized = true;
        OnInitialize();
    }

    protected virtual void OnInitialize() { }

    /// <summary>Applies the ease, the time mode and the end callback shared by every tween of the kit.</summary>
    protected Tween Setup(Tween t, Ease ease, float delay, Action? onEnd)
    {
        t.SetTarget(this).SetEase(ease).SetUpdate(ignoreTimeScale);
        if (delay > 0f) t.SetDelay(delay);
        if (onEnd != null) t.OnComplete(onEnd);
        return t;
    }

    void StopTweens()
    {
        // A new show or hide replaces the one running; the replaced one reports nothing.
        _currentShowTweener?.Kill();
        _currentHideTweener?.Kill();
        _currentShowTweener = _currentHideTweener = null;
    }

    void Touch()
    {
        if (!created) usedBeforeCreate = true;
    }
}
