namespace Kiln.UI;

/// <summary>Clips drawing and hit testing of everything below this rectangle to it (scroll view viewports).</summary>
public sealed class ClipRect : Component
{
}
