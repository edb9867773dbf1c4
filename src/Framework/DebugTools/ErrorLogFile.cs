using System.Globalization;
using Kiln;

namespace Farrowdale.DebugTools;

/// <summary>
/// The day files of the error log: "log_yyyyMMdd.txt" (the local date) in one folder, one record after the
/// other, each stamped with the true UTC time. Day files older than <see cref="KeepDays"/> days are removed
/// when the logger starts and at each new day. Writes go through a guarded sink: a file that cannot be
/// written (a read-only folder, a full disk) turns the file off for the rest of the run with one line on
/// stderr, and nothing here ever throws or logs an error of its own. Thread-safe.
/// </summary>
public sealed class ErrorLogFile : IDisposable
{
    public const int KeepDays = 14;
    const string Prefix = "log_", Suffix = ".txt", DateFormat = "yyyyMMdd";

    readonly object gate = new();
    readonly Func<DateTimeOffset> now;
    readonly Func<string, Stream>? open;
    LogFileSink? sink;
    DateTime sinkDay;
    bool off;

    /// <param name="folder">The folder of the day files (the game's data folder).</param>
    /// <param name="now">The clock, local time with its offset; tests pass a fixed one.</param>
    /// <param name="open">Opens a day file for appending; tests pass one that fails.</param>
    public ErrorLogFile(string folder, Func<DateTimeOffset>? now = null, Func<string, Stream>? open = null)
    {
        Folder = Path.GetFullPath(folder);
        this.now = now ?? (() => DateTimeOffset.Now);
        this.open = open;
    }

    public string Folder { get; }

    /// <summary>Called once, with a one-line reason, when writing fails; default: the line goes to stderr.</summary>
    public Action<string>? Failed { get; set; }

    /// <summary>False once a write failed (or after dispose): records are then dropped.</summary>
    public bool Enabled { get { lock (gate) return !off; } }

    /// <summary>Why the file went off, or null.</summary>
    public string? FailureReason { get; private set; }

    /// <summary>The day file for a local date.</summary>
    public string PathFor(DateTime localDate) => Path.Combine(Folder, Prefix + localDate.ToString(DateFormat, CultureInfo.InvariantCulture) + Suffix);

    /// <summary>Today's file.</summary>
    public string CurrentPath => PathFor(now().Date);

    /// <summary>The current UTC time of this file's clock.</summary>
    public DateTime UtcNow => now().UtcDateTime;

    /// <summary>
    /// One record: "{time:u}: {message}\nLog type: {type}.\nStack trace:\n{stack}\n", the time in UTC
    /// ("2024-01-31 21:30:00Z").
    /// </summary>
    public static string CombineLogString(DateTime utc, string message, string stackTrace, string logType)
    {
        if (utc.Kind == DateTimeKind.Local) utc = utc.ToUniversalTime();
        return string.Format(CultureInfo.InvariantCulture, "{0:u}: {1}\nLog type: {2}.\nStack trace:\n{3}\n", utc, message, logType, stackTrace);
    }

    /// <summary>The engine's level as the record names it.</summary>
    public static string TypeName(LogLevel level) => level switch
    {
        LogLevel.Info => "Log",
        LogLevel.Warning => "Warning",
        LogLevel.Error => "Error",
        _ => "Exception",
    };

    /// <summary>Appends a record and a line break to today's file. Returns the file's path, or null when nothing was written.</summary>
    public string? Append(string record)
    {
        lock (gate)
        {
            if (off) return null;
            var today = now().Date;
            if (sink == null || today != sinkDay)
            {
                sink?.Dispose();
                sinkDay = today;
                sink = new LogFileSink(PathFor(today), maxBytes: 0, open: open) { Failed = OnSinkFailed };
                RemoveOldFilesLocked(today);
            }
            sink.WriteLine(record);
            if (!sink.Enabled)
            {
                off = true;
                return null;
            }
            return sink.Path;
        }
    }

    /// <summary>Removes the day files older than <see cref="KeepDays"/> days; returns how many went. Never throws.</summary>
    public int RemoveOldFiles()
    {
        lock (gate) return RemoveOldFilesLocked(now().Date);
    }

    int RemoveOldFilesLocked(DateTime today)
    {
        int removed = 0;
        try
        {
            if (!Directory.Exists(Folder)) return 0;
            var oldest = today.AddDays(-KeepDays);
            foreach (var file in Directory.EnumerateFiles(Folder, Prefix + "*" + Suffix))
            {
                var name = Path.GetFileName(file);
                var stamp = name.Substring(Prefix.Length, name.Length - Prefix.Length - Suffix.Length);
                // Only our own day files: anything else that happens to match stays.
                if (stamp.Length != DateFormat.Length ||
                    !DateTime.TryParseExact(stamp, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)) continue;
                if (day >= oldest) continue;
                try { File.Delete(file); removed++; }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException) { }
        return removed;
    }

    void OnSinkFailed(string reason)
    {
        FailureReason = reason;
        var report = Failed;
        if (report == null)
        {
            try { Console.Error.WriteLine("[warn] Error log: " + reason); }
            catch (Exception) { }
            return;
        }
        try { report(reason); }
        catch (Exception) { }
    }

    public void Dispose()
    {
        lock (gate)
        {
            off = true;
            sink?.Dispose();
            sink = null;
        }
    }
}
