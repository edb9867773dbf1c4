/*
 * Plays a screen's show and hide through its animation object, passing on the end callback and an
 * instant flag, and reports the end directly when that object is missing or destroyed.
 */
using Kiln;
using Farrowdale.SimpleAnimation;

namespace Farrowdale.ScenesManager;

/// <summary>A screen's show and hide animation, played through an animation object of the UI animation kit.</summary>
public class SceneAnimation : Component
{
    public SimpleAnimObject? animObject;
    public bool showInstantly;
    public bool hideInstantly;

    public virtual void Show(Action? onEndShow)
    {
        if (animObject == null || animObject.IsDestroyed)
        {
            Log.Error($"{Name} SceneAnimation has no animation object; shown at once");
            // The callback still runs, so a caller that continues from it is not left waiting.
            onEndShow?.Invoke();
            return;
        }
        animObject.Show(onEndShow, showInstantly);
    }

    public virtual void Hide(Action? onEndHide)
    {
        if (animObject == null || animObject.IsDestroyed)
        {
            Log.Error($"{Name} SceneAnimation has no animation object; hidden at once");
            onEndHide?.Invoke();
            return;
        }
        animObject.Hide(onEndHide, hideInstantly);
    }
}
