namespace Kiln.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle (or a plain, optionally rounded, rectangle).</summary>
    Simple,
    /// <summary>9-slice: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,
    /// <summary>Only <see cref="Image.FillAmount"/> of the picture, by <see cref="Image.FillMethod"/>.</summary>
    Filled,
}
