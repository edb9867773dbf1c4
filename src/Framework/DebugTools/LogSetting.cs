using Kiln;

namespace Farrowdale.DebugTools;

/// <summary>What the error logger writes and when: the log levels it keeps, in which builds it writes the file and shows toasts.</summary>
public sealed class LogSetting
{
    public List<LogLevel> logTypesIncluded = new() { LogLevel.Error, LogLevel.Exception };
    public DebugModeFlag logFlag = DebugModeFlag.Always;
    public DebugModeFlag showToastFlag = DebugModeFlag.DevBuild;
}
