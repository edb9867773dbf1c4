using System.Numerics;
using Kiln;
using Kiln.Tweening;
using Kiln.UI;
using Farrowdale.SimpleAnimation;

namespace Farrowdale.ScenesManager;

/// <summary>Building blocks for screens made in code: a screen root with its canvas, and a popup window that scales in.</summary>
public static class ScreenTemplates
{
    /// <summary>A screen template: root entity with the controller and a canvas (sort order 0, set by the manager).</summary>
    public static T NewScreen<T>(string name) where T : Controller, new()
    {
        var root = Entity.NewTemplate(name);
        var canvas = root.Add<Canvas>();
        var controller = root.Add<T>();
        controller.canvases.Add(canvas);
        return controller;
    }

    /// <summary>
    /// A rounded window centred on the screen's canvas that pops in (scale with overshoot, real time so it
    /// plays while paused) and shrinks away on hide; it becomes the screen's show and hide animation.
    /// </summary>
    public static Panel AddPopupWindow(Controller screen, Vector2 size, Color color, float showSeconds = 0.32f, float hideSeconds = 0.18f)
    {
        var window = new Entity("Window", screen.Entity.Transform);
        window.Add<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var panel = window.Add<Panel>(p => { p.Color = color; p.CornerRadius = 64f; });
        // One animation component only: each one reports the end of the show, and the screen should hear it once.
        window.Add<SimpleAnimScale>(a =>
        {
            a.scaleStart = 0f;
            a.scaleEnd = 1f;
            a.showEase = Ease.OutBack;
            a.hideEase = Ease.InBack;
            a.timeDuration = showSeconds;
            a.hideAnimDuration = hideSeconds;
            a.triggerAnim = TimeTriggerAnim.NotSet;
            a.ignoreTimeScale = true;
        });
        var anim = window.Add<SimpleAnimObject>();
        var sceneAnimation = screen.Entity.Add<SceneAnimation>(s => s.animObject = anim);
        screen.sceneAnimation = sceneAnimation;
        return panel;
    }

    /// <summary>The first component of the type on the entity named <paramref name="name"/> below the screen.</summary>
    public static T? Find<T>(Component screen, string name) where T : class =>
        screen.Transform.FindDeep(name)?.Entity.Get<T>();
}
