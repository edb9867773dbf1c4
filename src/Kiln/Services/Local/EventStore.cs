using Microsoft.Data.Sqlite;

namespace Kiln.Services.Local;

/// <summary>
/// The local event store: an embedded SQLite database (WAL) that a background writer fills in batches, one
/// transaction each. Callers on any thread only enqueue: an event is copied into a pooled record under a
/// short lock and the call returns, whatever the disk is doing. A committed batch survives the process being
/// killed; what was still queued is lost with it, so a crash report flushes first.
/// </summary>
public sealed class EventStore : IDisposable
{
    public const string FileName = "events.db";

    /// <summary>The table every row goes into.</summary>
    public const string Schema =
        "CREATE TABLE IF NOT EXISTS events (\n" +
        "  id INTEGER PRIMARY KEY AUTOINCREMENT,\n" +
        "  time_utc TEXT NOT NULL,\n" +
        "  install_id TEXT NOT NULL,\n" +
        "  session INTEGER NOT NULL,\n" +
        "  kind TEXT NOT NULL,\n" +
        "  name TEXT NOT NULL,\n" +
        "  params TEXT NOT NULL,\n" +
        "  sent INTEGER NOT NULL DEFAULT 0\n" +
        ");\n" +
        "CREATE INDEX IF NOT EXISTS events_unsent ON events(sent, id);";

    const string InsertSql =
        "INSERT INTO events (time_utc, install_id, session, kind, name, params) VALUES ($time, $install, $session, $kind, $name, $params)";

    /// <summary>Queue length at which the writer is woken before its interval is up.</summary>
    const int WakeThreshold = 256;

    sealed class Pending
    {
        public long Seq;
        public DateTime Time;
        public string Kind = "";
        public string Name = "";
        public AnalyticsParameter[] Parameters = new AnalyticsParameter[4];
        public int Count;
        public string? Json;
    }

    readonly object gate = new();
    readonly object commitGate = new();
    readonly Stack<Pending> pool = new();
    List<Pending> incoming = new(WakeThreshold * 2);
    List<Pending> writing = new(WakeThreshold * 2);
    readonly ManualResetEventSlim wake = new(false);
    readonly Thread writer;
    readonly TimeSpan interval;
    readonly int maxPending;
    readonly EventJson json = new();
    SqliteConnection? connection;
    SqliteCommand? insert;
    long enqueued, committed, dropped, failedBatches;
    volatile bool stopping;
    volatile bool collecting = true;
    int disposed, dropReported;

    /// <param name="path">The database file; its folder is made when missing.</param>
    /// <param name="installId">The per-install id every row carries.</param>
    /// <param name="session">This run's session number, carried by every row.</param>
    public EventStore(string path, string installId, int session, TimeSpan? writeInterval = null, int maxPending = 100_000)
    {
        DatabasePath = Path.GetFullPath(path);
        InstallId = installId;
        Session = session;
        interval = writeInterval ?? TimeSpan.FromMilliseconds(250);
        this.maxPending = Math.Max(1, maxPending);
        for (int i = 0; i < 64; i++) pool.Push(new Pending());
        // The writer opens the file (SQLite's start-up and the schema take a while): the game's start goes on meanwhile.
        writer = new Thread(Run) { IsBackground = true, Name = "event-store-writer" };
        writer.Start();
    }

    public string DatabasePath { get; }
    public string InstallId { get; }
    public int Session { get; }

    /// <summary>Rows committed by this instance.</summary>
    public long CommittedCount => Interlocked.Read(ref committed);

    /// <summary>Events refused because the queue was full (the disk kept failing for a long time).</summary>
    public long DroppedCount => Interlocked.Read(ref dropped);

    /// <summary>Batches that failed to commit and were kept for another try.</summary>
    public long FailedBatchCount => Interlocked.Read(ref failedBatches);

    /// <summary>
    /// False while the player has switched collection off: new rows are refused quietly (what was queued before is
    /// still written). Any thread.
    /// </summary>
    public bool Collecting
    {
        get => collecting;
        set => collecting = value;
    }

    /// <summary>Raised on the writer thread after each committed batch (the uploader listens).</summary>
    public event Action? Committed;

    // ---- the caller's side: copy and return ----

    public bool Enqueue(string kind, string name) => Enqueue(kind, name, ReadOnlySpan<AnalyticsParameter>.Empty, null);

    public bool Enqueue(string kind, string name, in AnalyticsParameter parameter) =>
        Enqueue(kind, name, new ReadOnlySpan<AnalyticsParameter>(in parameter), null);

    public bool Enqueue(string kind, string name, ReadOnlySpan<AnalyticsParameter> parameters) =>
        Enqueue(kind, name, parameters, null);

    /// <summary>A row whose parameters the caller has already written as a JSON object.</summary>
    public bool EnqueueJson(string kind, string name, string parametersJson) =>
        Enqueue(kind, name, ReadOnlySpan<AnalyticsParameter>.Empty, parametersJson);

    bool Enqueue(string kind, string name, ReadOnlySpan<AnalyticsParameter> parameters, string? parametersJson)
    {
        if (Volatile.Read(ref disposed) != 0 || !collecting) return false;
        var now = DateTime.UtcNow;
        bool wakeWriter;
        lock (gate)
        {
            if (incoming.Count + writing.Count >= maxPending)
            {
                dropped++;
                wakeWriter = false;
                goto Refused;
            }
            var p = pool.Count > 0 ? pool.Pop() : new Pending();
            p.Time = now;
            p.Kind = kind;
            p.Name = name ?? "";
            p.Json = parametersJson;
            if (p.Parameters.Length < parameters.Length) p.Parameters = new AnalyticsParameter[Math.Max(parameters.Length, p.Parameters.Length * 2)];
            parameters.CopyTo(p.Parameters);
            p.Count = parameters.Length;
            p.Seq = ++enqueued;
            incoming.Add(p);
            wakeWriter = incoming.Count == WakeThreshold;
        }
        if (wakeWriter) wake.Set();
        return true;

    Refused:
        if (Interlocked.Exchange(ref dropReported, 1) == 0)
            Log.Warning($"Event store queue is full ({maxPending} events waiting for the disk); new events are dropped until it drains");
        return false;
    }

    /// <summary>
    /// Waits until everything enqueued before this call is committed, at most <paramref name="timeout"/>.
    /// For crash reports and shutdown; never call it from a frame.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        long target;
        lock (gate) target = enqueued;
        if (Interlocked.Read(ref committedSeq) >= target) return true;
        wake.Set();
        var deadline = DateTime.UtcNow + timeout;
        lock (commitGate)
        {
            while (Interlocked.Read(ref committedSeq) < target)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !writer.IsAlive) return false;
                Monitor.Wait(commitGate, left < TimeSpan.FromMilliseconds(100) ? left : TimeSpan.FromMilliseconds(100));
            }
        }
        return true;
    }

    long committedSeq;

    /// <summary>
    /// Writes one row on the calling thread through a connection of its own, bypassing the queue: the last
    /// resort of a crash report when the writer does not answer.
    /// </summary>
    public bool WriteDirect(string kind, string name, string parametersJson)
    {
        if (!collecting) return false;
        try
        {
            using var c = Open(DatabasePath);
            using var cmd = c.CreateCommand();
            cmd.CommandText = InsertSql;
            cmd.Parameters.AddWithValue("$time", EventJson.Time(DateTime.UtcNow));
            cmd.Parameters.AddWithValue("$install", InstallId);
            cmd.Parameters.AddWithValue("$session", Session);
            cmd.Parameters.AddWithValue("$kind", kind);
            cmd.Parameters.AddWithValue("$name", name);
            cmd.Parameters.AddWithValue("$params", parametersJson);
            cmd.ExecuteNonQuery();
            return true;
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warning($"Event store could not write a {kind} row directly: {ex.Message}");
            return false;
        }
    }

    // ---- the writer's side ----

    void Run()
    {
        connection = OpenOrRecreate(DatabasePath);
        int failures = 0;
        while (true)
        {
            bool stop = stopping;
            lock (gate)
            {
                if (writing.Count == 0 && incoming.Count > 0) (incoming, writing) = (writing, incoming);
            }
            if (writing.Count > 0)
            {
                if (TryWrite(writing, out var error))
                {
                    if (failures > 0) Log.Info($"Event store writes again after {failures} failed attempt(s)");
                    failures = 0;
                    long last = writing[^1].Seq;
                    int n = writing.Count;
                    lock (gate)
                    {
                        for (int i = 0; i < n; i++)
                        {
                            var p = writing[i];
                            Array.Clear(p.Parameters, 0, p.Count);
                            p.Json = null;
                            pool.Push(p);
                        }
                        writing.Clear();
                    }
                    Interlocked.Add(ref committed, n);
                    Interlocked.Exchange(ref committedSeq, last);
                    Volatile.Write(ref dropReported, 0);
                    lock (commitGate) Monitor.PulseAll(commitGate);
                    try { Committed?.Invoke(); }
                    catch (Exception ex) { Log.Exception("Event store commit listener", ex); }
                    continue; // more may have arrived while writing
                }
                failures++;
                Interlocked.Increment(ref failedBatches);
                if (failures == 1) Log.Warning($"Event store could not commit {writing.Count} events ({error}); keeping them and trying again");
                // On the way out, give a stuck disk a few tries; the process is ending anyway.
                if (stop && failures >= 3)
                {
                    Log.Warning($"Event store: {writing.Count + incoming.Count} events could not be written before shutdown");
                    break;
                }
                wake.Wait(TimeSpan.FromMilliseconds(Math.Min(5000, 100 << Math.Min(failures, 6))));
                wake.Reset();
                continue;
            }
            if (stop)
            {
                lock (gate) if (incoming.Count == 0) break;
                continue;
            }
            wake.Wait(interval);
            wake.Reset();
        }
        CloseConnection();
    }

    bool TryWrite(List<Pending> batch, out string? error)
    {
        error = null;
        try
        {
            connection ??= Open(DatabasePath);
            if (insert == null)
            {
                insert = connection.CreateCommand();
                insert.CommandText = InsertSql;
                insert.Parameters.Add("$time", SqliteType.Text);
                insert.Parameters.Add("$install", SqliteType.Text).Value = InstallId;
                insert.Parameters.Add("$session", SqliteType.Integer).Value = Session;
                insert.Parameters.Add("$kind", SqliteType.Text);
                insert.Parameters.Add("$name", SqliteType.Text);
                insert.Parameters.Add("$params", SqliteType.Text);
            }
            using var tx = connection.BeginTransaction();
            insert.Transaction = tx;
            var ps = insert.Parameters;
            for (int i = 0; i < batch.Count; i++)
            {
                var p = batch[i];
                ps[0].Value = EventJson.Time(p.Time);
                ps[3].Value = p.Kind;
                ps[4].Value = p.Name;
                ps[5].Value = p.Json ?? json.Parameters(p.Parameters.AsSpan(0, p.Count));
                insert.ExecuteNonQuery();
            }
            tx.Commit();
            insert.Transaction = null;
            return true;
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            error = ex.Message;
            // A fresh connection next time: the old one may be in a state SQLite wants abandoned.
            CloseConnection();
            if (ex is SqliteException { SqliteErrorCode: 26 or 11 } damaged) connection = Recreate(DatabasePath, damaged.Message);
            return false;
        }
    }

    void CloseConnection()
    {
        insert?.Dispose();
        insert = null;
        connection?.Dispose();
        connection = null;
    }

    // ---- opening ----

    internal static SqliteConnection Open(string path, bool readOnly = false)
    {
        if (!readOnly) Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            // No pool: a closed store must let go of its files (tests delete their folders).
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString();
        var c = new SqliteConnection(cs);
        try
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = readOnly
                ? "PRAGMA busy_timeout=5000;"
                : "PRAGMA busy_timeout=5000; PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL;\n" + Schema;
            cmd.ExecuteNonQuery();
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    /// <summary>Opens the store; a file that is not a database is kept aside and a new one started.</summary>
    static SqliteConnection? OpenOrRecreate(string path)
    {
        try { return Open(path); }
        catch (SqliteException ex) when (ex.SqliteErrorCode is 26 or 11) // not a database / corrupt
        {
            return Recreate(path, ex.Message);
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            // The writer keeps retrying; events wait in the queue meanwhile.
            Log.Error($"Event store '{path}' cannot be opened now: {ex.Message}");
            return null;
        }
    }

    /// <summary>Keeps a damaged file aside (nothing is deleted) and starts an empty store in its place.</summary>
    static SqliteConnection? Recreate(string path, string reason)
    {
        var aside = Platform.AtomicFile.KeepAside(path);
        foreach (var extra in new[] { "-wal", "-shm" })
        {
            // Journal files belong to the damaged file: kept beside it, never replayed into the new one.
            try { if (File.Exists(path + extra)) File.Move(path + extra, (aside ?? path + ".damaged") + extra, overwrite: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        Log.Error($"Event store '{path}' is damaged ({reason}); kept as '{aside}', starting a new one");
        try { return Open(path); }
        catch (SqliteException again)
        {
            Log.Error($"Event store '{path}' cannot be created: {again.Message}; events wait in memory");
            return null;
        }
    }

    /// <summary>Writes what is queued (a few seconds at most) and stops the writer.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        stopping = true;
        wake.Set();
        if (!writer.Join(TimeSpan.FromSeconds(10)))
            Log.Warning("Event store writer did not finish within 10 s; the events still queued are lost");
        else
            json.Dispose(); // only the writer thread uses it
        lock (commitGate) Monitor.PulseAll(commitGate);
    }
}
