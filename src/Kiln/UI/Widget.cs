using System.Numerics;

namespace Kiln.UI;

/// <summary>
/// Something a canvas draws and can hit-test: images, texts, the joystick. Its rectangle is the entity's
/// <see cref="UiRect"/>. <see cref="Color"/> is the authored colour; <see cref="StateTint"/> is multiplied in by
/// buttons and toggles for their pressed and disabled looks, so the two never overwrite each other.
/// </summary>
public abstract class Widget : Component
{
    public Color Color = Color.White;
    /// <summary>Takes part in hit testing: the pointer stops here instead of reaching widgets below or the game.</summary>
    public bool RaycastTarget = true;

    [NonCloned] UiRect? rect;
    [NonCloned] internal float DrawAlpha = 1f;
    [NonCloned] internal bool Clipped;
    [NonCloned] internal Rect ClipRect;
    [NonCloned] internal bool GroupInteractable = true;

    public Color StateTint { get; set; } = Color.White;

    public UiRect Rect => rect ??= Entity.GetOrAdd<UiRect>();

    /// <summary>Alpha of the groups above at the last layout (1 without groups).</summary>
    public float InheritedAlpha => DrawAlpha;

    /// <summary>Colour to draw with: own colour, state tint and the groups' alpha.</summary>
    public Color FinalColor
    {
        get
        {
            var c = Color * StateTint;
            c.A *= DrawAlpha;
            return c;
        }
    }

    protected override void OnCreate() => rect ??= Entity.GetOrAdd<UiRect>();

    /// <summary>Whether a window point hits this widget (its rectangle by default).</summary>
    public virtual bool HitTest(Vector2 screen) => Rect.Contains(screen);

    /// <summary>Draws with the painter; only called with a window.</summary>
    protected internal abstract void Draw(UiPainter painter);
}
