namespace Farrowdale.DebugTools;

/// <summary>When a debug feature is on: in release builds, development builds, with the debug switch, or combinations.</summary>
[Flags]
public enum DebugModeFlag
{
    NotSet = 0,
    Release = 1,
    DevBuild = 2,
    Always = 3,
    DebugMode = 4,
    DebugMode_DevBuild = 6,
}
