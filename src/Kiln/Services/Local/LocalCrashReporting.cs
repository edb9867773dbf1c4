using System.Collections.Concurrent;

namespace Kiln.Services.Local;

/// <summary>
/// Desktop crash reporting into the event store: custom keys (a row when a value changes), log lines and
/// exceptions. A report carries the current keys and the last log lines, as a crash report would. A fatal
/// report is flushed to disk before the call returns.
/// </summary>
public sealed class LocalCrashReporting : ICrashReporting, IDisposable
{
    const int KeptLines = 32;

    volatile EventStore? store;
    readonly ConcurrentDictionary<string, string> keys = new(StringComparer.Ordinal);
    readonly Queue<string> lines = new();
    readonly EventJson json = new();

    public LocalCrashReporting(EventStore? store) { this.store = store; }

    /// <summary>The store reports go to from now on (collection switched on in a run that started without one).</summary>
    internal void UseStore(EventStore store) => this.store = store;

    /// <summary>How long a fatal report waits for the writer before writing on its own.</summary>
    public TimeSpan FatalFlushTimeout { get; set; } = TimeSpan.FromSeconds(3);

    public void SetCustomKey(string key, string value)
    {
        if (string.IsNullOrEmpty(key)) return;
        value ??= "";
        if (keys.TryGetValue(key, out var old) && old == value) return;
        keys[key] = value;
        store?.Enqueue(EventKinds.Crash, "custom_key",
            [new AnalyticsParameter("key", key), new AnalyticsParameter("value", value)]);
    }

    public void Log(string message)
    {
        message ??= "";
        lock (lines)
        {
            if (lines.Count == KeptLines) lines.Dequeue();
            lines.Enqueue(message);
        }
        store?.Enqueue(EventKinds.Crash, "log", new AnalyticsParameter("message", message));
    }

    public void RecordException(Exception exception)
    {
        if (exception == null || store == null) return;
        store.EnqueueJson(EventKinds.Crash, "non_fatal", Report(exception, fatal: false));
    }

    public bool RecordFatalException(Exception exception)
    {
        if (exception == null || store == null) return false;
        var report = Report(exception, fatal: true);
        store.EnqueueJson(EventKinds.Crash, "fatal", report);
        if (store.Flush(FatalFlushTimeout)) return true;
        // The writer is stuck or gone: the report matters more than a possible duplicate.
        return store.WriteDirect(EventKinds.Crash, "fatal", report);
    }

    string Report(Exception ex, bool fatal)
    {
        lock (json)
        {
            var w = json.Begin();
            w.WriteStartObject();
            w.WriteString("type", ex.GetType().FullName);
            w.WriteString("message", ex.Message);
            w.WriteString("stack", ex.StackTrace ?? "");
            if (ex.InnerException is { } inner) w.WriteString("inner", $"{inner.GetType().FullName}: {inner.Message}");
            w.WriteBoolean("fatal", fatal);
            w.WriteStartObject("keys");
            foreach (var (k, v) in keys) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteStartArray("log");
            lock (lines)
                foreach (var l in lines) w.WriteStringValue(l);
            w.WriteEndArray();
            w.WriteEndObject();
            return json.End();
        }
    }

    /// <summary>Releases the report writer; a report made after this still gets written.</summary>
    public void Dispose()
    {
        lock (json) json.Dispose();
    }
}
