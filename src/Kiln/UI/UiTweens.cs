using System.Numerics;
using Kiln.Tweening;

namespace Kiln.UI;

/// <summary>Fades and colour tweens for alpha groups and widgets; each is targeted at what it animates, so killing that stops it.</summary>
public static class UiTweens
{
    public static Tween FadeTo(this AlphaGroup g, float alpha, float duration, bool realTime = false) =>
        Tweens.To(() => g.Alpha, v => g.Alpha = v, alpha, duration).SetTarget(g).SetUpdate(realTime);

    /// <summary>Tweens the alpha of the widget's own colour (images, texts).</summary>
    public static Tween FadeTo(this Widget w, float alpha, float duration, bool realTime = false) =>
        Tweens.To(() => w.Color.A, v => w.Color.A = v, alpha, duration).SetTarget(w).SetUpdate(realTime);

    public static Tween ColorTo(this Widget w, Color color, float duration, bool realTime = false) =>
        Tweens.To(() => w.Color, v => w.Color = v, color, duration).SetTarget(w).SetUpdate(realTime);

    public static Tween FillTo(this Image image, float amount, float duration, bool realTime = false) =>
        Tweens.To(() => image.FillAmount, v => image.FillAmount = v, amount, duration).SetTarget(image).SetUpdate(realTime);

    /// <summary>Moves the rectangle's anchored position (units).</summary>
    public static Tween AnchorTo(this UiRect r, Vector2 position, float duration, bool realTime = false) =>
        Tweens.To(() => r.AnchoredPosition, v => r.AnchoredPosition = v, position, duration).SetTarget(r).SetUpdate(realTime);

    public static Tween SizeTo(this UiRect r, Vector2 size, float duration, bool realTime = false) =>
        Tweens.To(() => r.SizeDelta, v => r.SizeDelta = v, size, duration).SetTarget(r).SetUpdate(realTime);
}
