/*
 * Turns presses and drags into a number and shows it through the anchors of two optional
 * rectangles. A pointer position becomes a fraction of the slider's screen rectangle,
 * NormalizedValue maps that onto the range, and Set limits, rounds, stores and displays the
 * result. The class writes its value only in Set, so changing the range or direction fields moves
 * nothing until the next call.
 */
using System.Numerics;

namespace Kiln.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by pressing or dragging along the slider's
/// rectangle. The fill rectangle stretches from the start to the value and the handle sits at the value (both by
/// anchors, so they follow any window size). Changes from code and from the pointer tell <see cref="OnValueChanged"/>.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    float value;
    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    public UiRect? FillRect;
    public UiRect? HandleRect;
    [NonCloned] public readonly UiValueEvent<float> OnValueChanged = new();

    /// <summary>
    /// A scale of 1 makes the base class skip its press tween, so the slider keeps its size under
    /// the finger.
    /// </summary>
    public Slider() { PressScale = 1f; }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => MaxValue == MinValue ? 0f : (value - MinValue) / (MaxValue - MinValue);
        // With a range of 10 to 20, 0.25 sets 12.5; value here is the setter's argument, not the
        // field.
        set => Value = MinValue + (MaxValue - MinValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    bool IDragHandler.DragsImmediately => true;

    void Set(float v, bool notify)
    {
        // Ordering the ends allows a reversed range, since Math.Clamp throws when its minimum
        // exceeds its maximum.
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != value;
        value = v;
        // Runs even when the value is unchanged, which OnCreate relies on, and before the event so
        // handlers see the new state.
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        Set(value, notify: false);
    }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    public void OnDrag(PointerEvent e)
    {
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    void SetFromPointer(Vector2 screen)
    {
        var r = Require<UiRect>().ScreenRect;
        // Y grows downwards, so bottom-to-top measures from YMax; the divisor of at least 1 keeps
        // an empty rectangle from dividing by zero.
        float t = Direction switch
        {
            SliderDirection.LeftToRight => (screen.X - r.X) / MathF.Max(1f, r.Width),
            SliderDirection.RightToLeft => (r.XMax - screen.X) / MathF.Max(1f, r.Width),
            SliderDirection.BottomToTop => (r.YMax - screen.Y) / MathF.Max(1f, r.Height),
            _ => (screen.Y - r.Y) / MathF.Max(1f, r.Height),
        };
        NormalizedValue = Math.Clamp(t, 0f, 1f);
    }

    void UpdateVisuals()
    {
        float t = Math.Clamp(NormalizedValue, 0f, 1f);
        if (FillRect != null && !FillRect.IsDestroyed)
        {
            switch (Direction)
            {
                case SliderDirection.LeftToRight: FillRect.AnchorMin = new(0f, 0f); FillRect.AnchorMax = new(t, 1f); break;
                case SliderDirection.RightToLeft: FillRect.AnchorMin = new(1f - t, 0f); FillRect.AnchorMax = new(1f, 1f); break;
                // Anchors count from the top, so a fraction of 0.25 fills from 0.75 to 1.
                case SliderDirection.BottomToTop: FillRect.AnchorMin = new(0f, 1f - t); FillRect.AnchorMax = new(1f, 1f); break;
                default: FillRect.AnchorMin = new(0f, 0f); FillRect.AnchorMax = new(1f, t); break;
            }
        }
        if (HandleRect != null && !HandleRect.IsDestroyed)
        {
            var a = Direction switch
            {
                SliderDirection.LeftToRight => new Vector2(t, 0.5f),
                SliderDirection.RightToLeft => new Vector2(1f - t, 0.5f),
                SliderDirection.BottomToTop => new Vector2(0.5f, 1f - t),
                _ => new Vector2(0.5f, t),
            };
            HandleRect.AnchorMin = HandleRect.AnchorMax = a;
            HandleRect.AnchoredPosition = Vector2.Zero;
        }
    }
}
