namespace Kiln.UI;

/// <summary>Gets the mouse wheel while the pointer is over the widget's entity or below it.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEvent e);
}
