namespace Kiln.UI;

/// <summary>Gets drags that start on the widget's entity or below it (sliders, scroll views).</summary>
public interface IDragHandler
{
    /// <summary>True when the handler takes drags from the very press (a slider); false waits for the drag threshold.</summary>
    bool DragsImmediately => false;
    void OnBeginDrag(PointerEvent e) { }
    void OnDrag(PointerEvent e);
    void OnEndDrag(PointerEvent e) { }
}
