using Microsoft.Data.Sqlite;

namespace Kiln.Services.Local;

/// <summary>Reads an event store back (reports, tests), through a read-only connection beside a running writer.</summary>
public static class EventStoreReader
{
    /// <summary>The store's file inside a data folder.</summary>
    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, LocalServices.AnalyticsFolder, EventStore.FileName);

    /// <summary>Every row in id order; an absent file reads as no rows.</summary>
    public static List<StoredEvent> ReadAll(string databasePath, string? kind = null)
    {
        var rows = new List<StoredEvent>();
        if (!File.Exists(databasePath)) return rows;
        using var c = EventStore.Open(databasePath, readOnly: true);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT id, time_utc, install_id, session, kind, name, params, sent FROM events" +
                          (kind != null ? " WHERE kind = $kind" : "") + " ORDER BY id";
        if (kind != null) cmd.Parameters.AddWithValue("$kind", kind);
        using var r = cmd.ExecuteReader();
        while (r.Read())
            rows.Add(new StoredEvent(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetInt32(3), r.GetString(4),
                r.GetString(5), r.GetString(6), r.GetInt64(7) != 0));
        return rows;
    }

    /// <summary>Rows not yet accepted by a collector.</summary>
    public static long CountUnsent(string databasePath)
    {
        if (!File.Exists(databasePath)) return 0;
        using var c = EventStore.Open(databasePath, readOnly: true);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM events WHERE sent = 0";
        return (long)(cmd.ExecuteScalar() ?? 0L);
    }

    /// <summary>SQLite's own consistency check; "ok" when the file is sound.</summary>
    public static string IntegrityCheck(string databasePath)
    {
        using var c = EventStore.Open(databasePath, readOnly: true);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check";
        return cmd.ExecuteScalar() as string ?? "";
    }
}
