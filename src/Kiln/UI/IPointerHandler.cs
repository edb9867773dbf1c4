namespace Kiln.UI;

/// <summary>
/// Gets presses, releases and clicks. The handler is the first one found on the hit widget's entity or above it.
/// A click comes on release over the same handler, unless a drag handler above took the pointer over.
/// </summary>
public interface IPointerHandler
{
    void OnPointerDown(PointerEvent e) { }
    void OnPointerUp(PointerEvent e) { }
    void OnPointerClick(PointerEvent e) { }
}
