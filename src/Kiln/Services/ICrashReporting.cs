namespace Kiln.Services;

/// <summary>The crash-reporting module of the analytics service. Safe from any thread.</summary>
public interface ICrashReporting
{
    /// <summary>A key attached to every later report.</summary>
    void SetCustomKey(string key, string value);

    /// <summary>A line of context kept with the next report.</summary>
    void Log(string message);

    /// <summary>A caught exception, reported without ending the app.</summary>
    void RecordException(Exception exception);

    /// <summary>
    /// An unhandled exception that is about to end the process: written out before this returns, so the report
    /// survives the exit. Returns false when it could not be written.
    /// </summary>
    bool RecordFatalException(Exception exception);
}
