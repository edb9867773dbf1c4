namespace BrickHatch;

/// <summary>Who the game is to the machine: window title, identifier, data folder, version.</summary>
public static class AppIdentity
{
    public const string Title = "BrickHatch";
    public const string Identifier = "com.brickhatch.game";
    public const string DataFolder = "BrickHatch";
    /// <summary>From the build properties, with the commit where the build knew it.</summary>
    public static string Version => Kiln.Platform.AppVersion.Number;
}
