namespace Kiln.UI;

/// <summary>Keeps a child out of its parent's layout group (it keeps its own anchors).</summary>
public sealed class LayoutIgnore : Component
{
}
