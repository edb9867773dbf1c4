using Kiln;

namespace Farrowdale.DebugTools;

/// <summary>
/// Writes chosen log lines (errors and exceptions by default) to the day's file in the data folder and, in a
/// development build, shows them as toasts. Started once by the app; the lines of every thread are kept. A
/// write that fails never comes back here: the handler does not re-enter itself, and the file turns itself
/// off with one line on stderr while the game goes on.
/// </summary>
public static class ErrorLogger
{
    const float ToastSeconds = 5f;

    static readonly object Gate = new();
    static LogSetting setting = new();
    static Engine? engine;
    static ErrorLogFile? file;
    static bool fileOn, toastOn;
    // The thread writing a line now: a line it logs meanwhile (a failing disk reporting itself) is not written again.
    static readonly object WriteGate = new();
    static int writingThread;

    /// <summary>The setting in use.</summary>
    public static LogSetting logSetting => setting;

    /// <summary>The day files, once started.</summary>
    public static ErrorLogFile? File { get { lock (Gate) return file; } }

    public static bool IsRunning { get { lock (Gate) return engine != null; } }

    /// <summary>Starts (or restarts) the logger for <paramref name="game"/> with <paramref name="logSetting"/> (the default one if null).</summary>
    public static void Initialize(Engine game, LogSetting? logSetting = null) => Initialize(game, logSetting, null);

    /// <summary>The older call; its list and flag were never used and are not now.</summary>
    public static void Initialize(Engine game, IList<LogLevel> logTypes, bool onlyInDebugBuild) => Initialize(game);

    /// <summary>Starts the logger for <paramref name="game"/>, with a day-file clock of its own (tests).</summary>
    public static void Initialize(Engine game, LogSetting? logSetting, Func<DateTimeOffset>? clock)
    {
        Shutdown();
        var s = logSetting ?? new LogSetting();
        s.logTypesIncluded ??= new List<LogLevel>();
        var f = new ErrorLogFile(game.App.DataPath, clock);
        bool dev = game.App.IsDevBuild;
        lock (Gate)
        {
            setting = s;
            engine = game;
            file = f;
            fileOn = DebugManager.CheckDebugFlag(s.logFlag, dev, DebugManager.DebugModeActiveFor(game));
            toastOn = DebugManager.CheckDebugFlag(s.showToastFlag, dev, DebugManager.DebugModeActiveFor(game));
        }
        if (fileOn)
        {
            f.RemoveOldFiles();
            Log.MessageLogged += OnFileLine;
        }
        if (toastOn) Log.MessageLogged += OnToastLine;
        game.App.Quitting += OnQuit;
    }

    /// <summary>The quit handler: stops listening and closes the day file.</summary>
    public static void Shutdown()
    {
        Engine? old;
        ErrorLogFile? f;
        lock (Gate)
        {
            old = engine;
            f = file;
            engine = null;
            file = null;
            fileOn = toastOn = false;
        }
        Log.MessageLogged -= OnFileLine;
        Log.MessageLogged -= OnToastLine;
        if (old != null) old.App.Quitting -= OnQuit;
        f?.Dispose();
    }

    static void OnQuit() => Shutdown();

    static void OnFileLine(LogMessage m) => HandleLog(m.Text, m.StackTrace, m.Level);

    static void OnToastLine(LogMessage m) => ShowToast(m.Text, m.StackTrace, m.Level);

    static bool Included(LogLevel type)
    {
        var list = setting.logTypesIncluded;
        lock (list) return list.Contains(type);
    }

    public static void HandleLog(string message, string stackTrace, LogLevel type)
    {
        int me = Environment.CurrentManagedThreadId;
        if (Volatile.Read(ref writingThread) == me || !Included(type)) return;
        lock (WriteGate)
        {
            Volatile.Write(ref writingThread, me);
            try { LogToTextFile(CombineLogString(message, stackTrace, type)); }
            catch (Exception) { }
            finally { Volatile.Write(ref writingThread, 0); }
        }
    }

    /// <summary>The record for a line, stamped now in UTC.</summary>
    public static string CombineLogString(string message, string stackTrace, LogLevel type)
    {
        var f = File;
        return ErrorLogFile.CombineLogString(f?.UtcNow ?? DateTime.UtcNow, message, stackTrace, ErrorLogFile.TypeName(type));
    }

    /// <summary>Appends <paramref name="text"/> to today's file.</summary>
    public static void LogToTextFile(string text)
    {
        var f = File;
        if (f == null) return;
        var path = f.Append(text);
        if (path != null) Log.Info("Message logged to " + path);
    }

    public static void ShowToast(string message, string stackTrace, LogLevel type)
    {
        Engine? game;
        lock (Gate) game = engine;
        if (game == null || !Included(type) || ToastMessage.IsShowing) return;
        // A line logged on a thread running another game (tests run several side by side) is that game's, not ours.
        var current = Engine.CurrentOrNull;
        if (current != null && current != game) return;
        // Lines come from any thread; the toast is made on the game's.
        game.Post(() =>
        {
            game.MakeCurrent();
            ToastMessage.ShowMessage(message, ToastSeconds);
        });
    }
}
