namespace Farrowdale.Utils;

/// <summary>How the screen is held. On the desktop it follows the window's shape.</summary>
public enum ScreenOrientation { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight }
