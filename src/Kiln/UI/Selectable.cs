using System.Numerics;
using Kiln.Tweening;

namespace Kiln.UI;

/// <summary>
/// Base of pointer-driven controls: the interactable switch (combined with the alpha groups above), and the
/// normal / pressed / disabled looks as tints on a target widget (the entity's own widget by default).
/// A control that is not interactable still blocks the pointer; it just does not react.
/// </summary>
public abstract class Selectable : Component, IPointerHandler
{
    public bool Interactable = true;
    public Widget? TargetGraphic;
    public Color NormalTint = Color.White;
    public Color PressedTint = new(0.82f, 0.82f, 0.82f, 1f);
    public Color DisabledTint = new(0.62f, 0.62f, 0.62f, 0.7f);
    /// <summary>Scale while pressed (1 for none).</summary>
    public float PressScale = 0.92f;
    public float PressDuration = 0.08f;

    [NonCloned] bool pressed;
    [NonCloned] Vector3 restScale = Vector3.One;
    [NonCloned] Tween? scaleTween;

    public bool IsPressed => pressed;

    /// <summary>Interactable itself, under interactable groups, active and enabled.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        var rect = Get<UiRect>();
        return rect == null || rect.InteractableInHierarchy;
    }

    protected override void OnCreate()
    {
        TargetGraphic ??= Get<Widget>();
        Entity.GetOrAdd<UiRect>();
        restScale = Transform.LocalScale;
    }

    protected override void OnDisabled()
    {
        if (pressed) Release(animate: false);
    }

    protected override void LateTick()
    {
        if (TargetGraphic == null) return;
        TargetGraphic.StateTint = !IsInteractable() ? DisabledTint : pressed ? PressedTint : NormalTint;
    }

    public virtual void OnPointerDown(PointerEvent e)
    {
        if (!IsInteractable()) return;
        pressed = true;
        if (PressScale != 1f)
        {
            scaleTween?.Kill();
            restScale = scaleTween == null ? Transform.LocalScale : restScale;
            scaleTween = Transform.ScaleTo(restScale * PressScale, PressDuration).SetEase(Ease.OutQuad).SetUpdate(true).SetRecyclable(false);
        }
    }

    public virtual void OnPointerUp(PointerEvent e)
    {
        if (pressed) Release(animate: true);
    }

    public virtual void OnPointerClick(PointerEvent e) { }

    void Release(bool animate)
    {
        pressed = false;
        if (scaleTween == null) return;
        scaleTween.Kill();
        if (animate && IsActiveAndEnabled)
            scaleTween = Transform.ScaleTo(restScale, PressDuration * 1.5f).SetEase(Ease.OutBack).SetUpdate(true).SetRecyclable(false)
                .OnComplete(() => scaleTween = null);
        else
        {
            Transform.LocalScale = restScale;
            scaleTween = null;
        }
    }
}
