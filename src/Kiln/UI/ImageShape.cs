namespace Kiln.UI;

/// <summary>The shape a sprite-less image draws.</summary>
public enum ImageShape { Rectangle, Ellipse, Ring }
