namespace BrickHatch;

/// <summary>Who the game is to the machine: window title, identifier, data folder, version.</summary>
public static class AppIdentity
{
    public const string Title = "BrickHatch";
    public const string Identifier = "com.brickhatch.game";
    public const string DataFolder = "BrickHatch";
    public const string Version = "1.0.0";
}
