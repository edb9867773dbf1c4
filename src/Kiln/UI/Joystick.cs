using System.Numerics;
using Kiln.Input;

namespace Kiln.UI;

/// <summary>
/// The floating on-screen joystick: it appears where the finger (the mouse) goes down outside the UI, the handle
/// follows the finger up to <see cref="Radius"/>, and <see cref="Horizontal"/> / <see cref="Vertical"/> run from -1 to
/// 1 (up and right positive) with a dead zone. With no finger down the arrow keys and the pad's left stick feed the
/// same values, and WASD too except in a development build, where those letters are debug keys.
/// Put it under a canvas, stretched over the area that accepts touches; it never blocks the pointer itself.
/// </summary>
public sealed class Joystick : Widget
{
    /// <summary>Handle travel in canvas units.</summary>
    public float Radius = 150f;
    public float HandleRadius = 62f;
    /// <summary>Values below this fraction of the radius read as zero.</summary>
    public float DeadZone = 0.12f;
    /// <summary>Appears where the finger goes down; off pins it to the rectangle's centre.</summary>
    public bool Floating = true;
    public bool ShowWhenIdle;
    /// <summary>A floating joystick's base stays whole inside its rectangle (e.g. clear of a strip below it).</summary>
    public bool KeepInside;
    public bool KeyboardSteering = true;
    public Color BaseColor = new(1f, 1f, 1f, 0.22f);
    public Color RimColor = new(1f, 1f, 1f, 0.45f);
    public Color HandleColor = new(1f, 1f, 1f, 0.7f);

    [NonCloned] Vector2 center, handleOffset, value;
    [NonCloned] bool held;

    public Joystick() { RaycastTarget = false; }

    public float Horizontal => value.X;
    public float Vertical => value.Y;
    /// <summary>Length at most 1: how far and which way to move (x right, y up).</summary>
    public Vector2 Direction => value;
    /// <summary>A finger is on the joystick.</summary>
    public bool IsHeld => held;
    /// <summary>Where the joystick sits, in window pixels (while held).</summary>
    public Vector2 Center => center;

    public event Action<Vector2>? FingerDown;
    public event Action<Vector2>? FingerUp;

    float RadiusPixels()
    {
        var rect = Rect;
        float s = rect.Canvas != null ? MathF.Min(rect.PixelScale.X, rect.PixelScale.Y)
            : Canvas.ScaleFor(new Vector2(1080f, 1920f), Entity.Engine!.Screen.Width, Entity.Engine.Screen.Height);
        return MathF.Max(1f, Radius * s);
    }

    protected override void OnDisabled()
    {
        if (held) Release(Entity.Engine!.Input.PointerPosition);
        value = Vector2.Zero;
    }

    protected override void Tick()
    {
        var engine = Entity.Engine!;
        var input = engine.Input;
        var rect = Rect;
        bool inArea = rect.Canvas == null || rect.Contains(input.PointerPosition);
        if (input.PointerPressed && !input.PointerOverUi && !held && inArea)
        {
            held = true;
            center = Floating || rect.Canvas == null ? input.PointerPosition : rect.ScreenRect.Center;
            if (KeepInside && rect.Canvas != null) center = Inside(center, rect.ScreenRect, RadiusPixels());
            handleOffset = Vector2.Zero;
            value = Vector2.Zero;
            FingerDown?.Invoke(input.PointerPosition);
            engine.Events.Publish(new FingerDown(input.PointerPosition));
        }
        if (held)
        {
            if (!input.PointerDown)
            {
                Release(input.PointerPosition);
            }
            else
            {
                float r = RadiusPixels();
                var offset = input.PointerPosition - center;
                float len = offset.Length();
                if (len > r) offset *= r / len;
                handleOffset = offset;
                var v = new Vector2(offset.X / r, -offset.Y / r);
                value = v.Length() < DeadZone ? Vector2.Zero : v;
                return;
            }
        }
        if (KeyboardSteering)
        {
            var k = input.MoveAxis(includeWasd: !engine.App.IsDevBuild);
            value = k.Length() < DeadZone ? Vector2.Zero : k;
        }
        else value = Vector2.Zero;
    }

    static Vector2 Inside(Vector2 p, Rect area, float r)
    {
        float x = area.Width > 2f * r ? Math.Clamp(p.X, area.X + r, area.XMax - r) : area.Center.X;
        float y = area.Height > 2f * r ? Math.Clamp(p.Y, area.Y + r, area.YMax - r) : area.Center.Y;
        return new Vector2(x, y);
    }

    void Release(Vector2 at)
    {
        held = false;
        value = Vector2.Zero;
        handleOffset = Vector2.Zero;
        FingerUp?.Invoke(at);
        Entity.Engine?.Events.Publish(new FingerUp(at));
    }

    protected internal override void Draw(UiPainter painter)
    {
        if (!held && !ShowWhenIdle) return;
        float r = RadiusPixels();
        float s = r / MathF.Max(1f, Radius);
        var c = held ? center : Rect.ScreenRect.Center;
        float a = DrawAlpha;
        painter.FillEllipse(c, new Vector2(r, r), BaseColor * new Color(1, 1, 1, a));
        painter.Ring(c, r - 6f * s, r, 0f, 360f, RimColor * new Color(1, 1, 1, a));
        float hr = HandleRadius * s;
        painter.FillEllipse(c + handleOffset, new Vector2(hr, hr), HandleColor * new Color(1, 1, 1, a));
    }
}
