namespace Kiln.Services;

/// <summary>Where the network pins a banner on the screen.</summary>
public enum AdBannerPosition { TopLeft, TopCenter, TopRight, BottomLeft, BottomCenter, BottomRight }
