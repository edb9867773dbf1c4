using Kiln;
using Kiln.Tweening;
using Kiln.UI;

namespace Farrowdale.ScenesManager;

/// <summary>The fade image of a Load: fades from clear to opaque and back over the manager's fade time, in real time.</summary>
public sealed class SceneTransitionShield : Component
{
    public Color startColor = new(0f, 0f, 0f, 0f);
    public Color endColor = new(0f, 0f, 0f, 1f);

    [NonCloned] Image? m_Image;
    [NonCloned] bool initialized;

    public Image? Image
    {
        get
        {
            if (!initialized) { m_Image = Get<Image>(); initialized = true; }
            return m_Image;
        }
    }

    /// <summary>Shows the image and fades it in.</summary>
    public void Show()
    {
        var image = Image;
        Entity.SetActive(true);
        if (image == null) return;
        Tweens.Kill(image);
        image.Color = startColor;
        image.ColorTo(endColor, Manager.SceneFadeDuration, realTime: true).SetEase(Ease.Linear);
    }

    /// <summary>Fades the image out, then hides it.</summary>
    public void Hide()
    {
        var image = Image;
        if (image == null) { Entity.SetActive(false); return; }
        Entity.SetActive(true);
        Tweens.Kill(image);
        image.Color = endColor;
        image.ColorTo(startColor, Manager.SceneFadeDuration, realTime: true).SetEase(Ease.Linear)
            .OnComplete(() => { if (!IsDestroyed) Entity.SetActive(false); });
    }
}
