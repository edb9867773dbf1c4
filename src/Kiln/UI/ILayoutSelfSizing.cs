namespace Kiln.UI;

/// <summary>A component that sets its own rectangle's size from its content before the rectangle is laid out.</summary>
public interface ILayoutSelfSizing
{
    void BeforeLayout();
}
