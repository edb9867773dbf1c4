namespace Kiln.UI;

/// <summary>A rounded background card: an image with a soft corner radius and a white-ish fill by default.</summary>
public sealed class Panel : Image
{
    public Panel()
    {
        CornerRadius = 36f;
        Color = new Color(1f, 1f, 1f, 0.92f);
    }
}
