using System.Numerics;

namespace Kiln.UI;

/// <summary>The pointer as the UI sees it; one instance is reused for every event.</summary>
public sealed class PointerEvent
{
    /// <summary>Window pixels, Y down.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The widget hit when the pointer went down.</summary>
    public Widget? PressedWidget { get; internal set; }
    public bool Dragging { get; internal set; }
    public float Scroll { get; internal set; }
    /// <summary>Finger id: the mouse is finger 0.</summary>
    public int PointerId => 0;
}
