namespace Kiln;

public enum LogLevel { Info, Warning, Error, Exception }

/// <summary>One line handed to <see cref="Log.MessageLogged"/> listeners.</summary>
public readonly record struct LogMessage(LogLevel Level, string Text, string StackTrace);

/// <summary>
/// Process-wide log. Every line goes to the log file when one is set (<see cref="SetFile"/>) and to
/// listeners, so error reporters can pick lines up. The console is stderr only, and only for warnings and
/// errors unless <see cref="Verbose"/> is on: stdout belongs to the result lines of headless runs. Logging
/// never throws, whatever the disk or a listener does. Safe from any thread.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static LogFileSink? file;
    // Depth of listener calls on this thread: a listener that logs gets its line written, but is not called again.
    [ThreadStatic] static int listening;

    /// <summary>Raised for every line, on the thread that logged it (not again for lines logged by a listener).</summary>
    public static event Action<LogMessage>? MessageLogged;

    /// <summary>Lowest level echoed to stderr: warnings in normal play; tests raise it to keep output quiet.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;

    /// <summary>Echoes the info lines to stderr too (the app's <c>--verbose</c>).</summary>
    public static bool Verbose
    {
        get => ConsoleLevel <= LogLevel.Info;
        set => ConsoleLevel = value ? LogLevel.Info : LogLevel.Warning;
    }

    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>The file the lines go to, or null.</summary>
    public static LogFileSink? FileSink { get { lock (Gate) return file; } }

    public static void Info(string text) => Write(LogLevel.Info, text, "");
    public static void Warning(string text) => Write(LogLevel.Warning, text, "");
    public static void Error(string text) => Write(LogLevel.Error, text, Environment.StackTrace);

    public static void Exception(Exception ex) =>
        Write(LogLevel.Exception, $"{ex.GetType().Name}: {ex.Message}", ex.StackTrace ?? "");

    public static void Exception(string context, Exception ex) =>
        Write(LogLevel.Exception, $"{context}: {ex.GetType().Name}: {ex.Message}", ex.StackTrace ?? "");

    /// <summary>
    /// Also writes every line to this file, capped at <paramref name="maxBytes"/> and rotated (keeping
    /// <paramref name="keepFiles"/> old files); null stops. The desktop app sets it.
    /// </summary>
    public static void SetFile(string? path, long maxBytes = LogFileSink.DefaultMaxBytes, int keepFiles = LogFileSink.DefaultKeepFiles) =>
        SetFileSink(path == null ? null : new LogFileSink(path, maxBytes, keepFiles));

    /// <summary>Writes every line to this sink (the log owns it from now on); null stops.</summary>
    public static void SetFileSink(LogFileSink? sink)
    {
        LogFileSink? old;
        lock (Gate)
        {
            old = file;
            file = sink;
        }
        old?.Dispose();
    }

    static void Write(LogLevel level, string text, string stack)
    {
        try
        {
            string prefix = level switch
            {
                LogLevel.Info => "[info] ",
                LogLevel.Warning => "[warn] ",
                LogLevel.Error => "[error] ",
                _ => "[exception] ",
            };
            LogFileSink? sink;
            lock (Gate)
            {
                sink = file;
                if (ConsoleEnabled && level >= ConsoleLevel)
                {
                    try
                    {
                        Console.Error.WriteLine(prefix + text);
                        if (level == LogLevel.Exception && stack.Length > 0) Console.Error.WriteLine(stack);
                    }
                    catch (Exception) { }
                }
            }
            if (sink != null && sink.Enabled)
            {
                sink.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {prefix}{text}");
                if (level == LogLevel.Exception && stack.Length > 0) sink.WriteLine(stack);
            }
            if (listening > 0) return;
            var listeners = MessageLogged;
            if (listeners == null) return;
            listening++;
            try { listeners(new LogMessage(level, text, stack)); }
            catch (Exception e) { WriteStderr($"[warn] log listener failed: {e.Message}"); }
            finally { listening--; }
        }
        catch (Exception e)
        {
            // The last line of defence: the fatal handler's own log call lands here too.
            WriteStderr($"[warn] log line lost ({e.Message}): {text}");
        }
    }

    static void WriteStderr(string line)
    {
        try { Console.Error.WriteLine(line); }
        catch (Exception) { }
    }
}
