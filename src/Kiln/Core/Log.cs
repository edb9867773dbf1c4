namespace Kiln;

public enum LogLevel { Info, Warning, Error, Exception }

/// <summary>One line handed to <see cref="Log.MessageLogged"/> listeners.</summary>
public readonly record struct LogMessage(LogLevel Level, string Text, string StackTrace);

/// <summary>
/// Process-wide log. Writes to the console (and a file when one is set) and tells listeners,
/// so error reporters can pick lines up. Safe from any thread.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? file;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogMessage>? MessageLogged;

    /// <summary>Lowest level echoed to the console; tests raise it to keep output quiet.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static bool ConsoleEnabled { get; set; } = true;

    public static void Info(string text) => Write(LogLevel.Info, text, "");
    public static void Warning(string text) => Write(LogLevel.Warning, text, "");
    public static void Error(string text) => Write(LogLevel.Error, text, Environment.StackTrace);

    public static void Exception(Exception ex) =>
        Write(LogLevel.Exception, $"{ex.GetType().Name}: {ex.Message}", ex.StackTrace ?? "");

    public static void Exception(string context, Exception ex) =>
        Write(LogLevel.Exception, $"{context}: {ex.GetType().Name}: {ex.Message}", ex.StackTrace ?? "");

    /// <summary>Also appends every line to this file (the desktop host sets it; null stops).</summary>
    public static void SetFile(string? path)
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
            if (path == null) return;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"[Kiln] cannot open log file {path}: {e.Message}");
            }
        }
    }

    static void Write(LogLevel level, string text, string stack)
    {
        string prefix = level switch
        {
            LogLevel.Info => "[info] ",
            LogLevel.Warning => "[warn] ",
            LogLevel.Error => "[error] ",
            _ => "[exception] ",
        };
        lock (Gate)
        {
            if (ConsoleEnabled && level >= ConsoleLevel)
            {
                if (level == LogLevel.Info) Console.Out.WriteLine(prefix + text);
                else Console.Error.WriteLine(prefix + text);
                if (level == LogLevel.Exception && stack.Length > 0) Console.Error.WriteLine(stack);
            }
            file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {prefix}{text}");
            if (level == LogLevel.Exception && stack.Length > 0) file?.WriteLine(stack);
        }
        try { MessageLogged?.Invoke(new LogMessage(level, text, stack)); }
        catch (Exception e) { Console.Error.WriteLine($"[Kiln] log listener failed: {e.Message}"); }
    }
}
