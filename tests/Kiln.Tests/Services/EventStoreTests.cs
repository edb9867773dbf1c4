using System.Diagnostics;
using System.Text.Json;
using Kiln.Services;
using Kiln.Services.Local;
using Microsoft.Data.Sqlite;

namespace Kiln.Tests.Services;

public class EventStoreTests
{
    static string TempDb() => Path.Combine(Directory.CreateTempSubdirectory("kiln-store-").FullName, "analytics", EventStore.FileName);

    [Fact]
    public void A_committed_event_keeps_its_time_install_session_kind_name_and_parameters()
    {
        var path = TempDb();
        var before = DateTime.UtcNow.AddSeconds(-1);
        using (var store = new EventStore(path, "install-a", 3))
        {
            store.Enqueue(EventKinds.Analytics, "Gameplay_win_stage_4",
                [new AnalyticsParameter("stage_id", 4L), new AnalyticsParameter("first_win_rate", 0.5),
                 new AnalyticsParameter("skin", "Character_1 \"blue\" 关卡"), new AnalyticsParameter("broken", double.NaN),
                 new AnalyticsParameter("none", (string?)null)]);
            store.Enqueue(EventKinds.Crash, "log", new AnalyticsParameter("message", "hello"));
            Assert.True(store.Flush(TimeSpan.FromSeconds(20)));
        }
        var rows = EventStoreReader.ReadAll(path);
        Assert.Equal(2, rows.Count);
        var win = rows[0];
        Assert.Equal(("install-a", 3, EventKinds.Analytics, "Gameplay_win_stage_4", false), (win.InstallId, win.Session, win.Kind, win.Name, win.Sent));
        Assert.EndsWith("Z", win.TimeUtc);
        Assert.InRange(win.Time, before, DateTime.UtcNow.AddSeconds(1));
        using var doc = JsonDocument.Parse(win.ParametersJson);
        var p = doc.RootElement;
        Assert.Equal(4, p.GetProperty("stage_id").GetInt64());
        Assert.Equal(0.5, p.GetProperty("first_win_rate").GetDouble());
        Assert.Equal("Character_1 \"blue\" 关卡", p.GetProperty("skin").GetString());
        // JSON has no NaN: a broken number is stored as no value rather than breaking the row.
        Assert.Equal(JsonValueKind.Null, p.GetProperty("broken").ValueKind);
        Assert.Equal(JsonValueKind.Null, p.GetProperty("none").ValueKind);
        Assert.Equal(EventKinds.Crash, rows[1].Kind);
        Assert.Equal("ok", EventStoreReader.IntegrityCheck(path));
    }

    [Fact]
    public async Task Logging_never_waits_for_a_locked_database_and_nothing_is_lost_once_it_is_free()
    {
        var path = TempDb();
        using var store = new EventStore(path, "install-b", 1, TimeSpan.FromMilliseconds(5));
        store.Enqueue(EventKinds.Analytics, "warm_up");
        Assert.True(store.Flush(TimeSpan.FromSeconds(20)));

        // Another process holds the write lock: the writer's commits fail and are retried.
        using var blocker = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        blocker.Open();
        using (var begin = blocker.CreateCommand())
        {
            begin.CommandText = "BEGIN EXCLUSIVE";
            begin.ExecuteNonQuery();
        }

        const int n = 5000;
        var logging = Task.Run(() =>
        {
            int accepted = 0;
            for (int i = 0; i < n; i++)
                if (store.Enqueue(EventKinds.Analytics, "frame_event", new AnalyticsParameter("i", (long)i))) accepted++;
            return accepted;
        });
        // If logging waited on the disk it could not finish while the lock is held; the bound only stops a hang.
        Assert.True(await Task.WhenAny(logging, Task.Delay(TimeSpan.FromSeconds(60))) == logging, "logging blocked on the locked database");
        Assert.Equal(n, await logging);
        Assert.False(store.Flush(TimeSpan.FromMilliseconds(200)));

        using (var rollback = blocker.CreateCommand())
        {
            rollback.CommandText = "ROLLBACK";
            rollback.ExecuteNonQuery();
        }
        blocker.Close();
        Assert.True(store.Flush(TimeSpan.FromSeconds(60)));
        var ids = EventStoreReader.ReadAll(path).Where(r => r.Name == "frame_event")
            .Select(r => JsonDocument.Parse(r.ParametersJson).RootElement.GetProperty("i").GetInt64()).ToList();
        Assert.Equal(Enumerable.Range(0, n).Select(i => (long)i), ids);
    }

    [Fact]
    public async Task Every_committed_event_survives_the_process_being_killed_mid_write()
    {
        var path = TempDb();
        var dll = typeof(StoreChild).Assembly.Location;
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add(StoreChild.Verb);
        psi.ArgumentList.Add(path);
        using var child = Process.Start(psi)!;
        long lastCommitted = -1;
        int reports = 0;
        try
        {
            // Kill it somewhere in its stream of writes, not at a quiet moment.
            while (reports < 25)
            {
                var line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
                if (line == null) Assert.Fail("the child ended early: " + await child.StandardError.ReadToEndAsync());
                if (line!.StartsWith("committed ", StringComparison.Ordinal))
                {
                    lastCommitted = long.Parse(line["committed ".Length..], System.Globalization.CultureInfo.InvariantCulture);
                    reports++;
                }
            }
        }
        finally
        {
            child.Kill(entireProcessTree: true);
            await child.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
        }

        Assert.Equal("ok", EventStoreReader.IntegrityCheck(path));
        var seen = EventStoreReader.ReadAll(path)
            .Select(r => JsonDocument.Parse(r.ParametersJson).RootElement.GetProperty("i").GetInt64()).ToList();
        Assert.True(seen.Count > lastCommitted, $"only {seen.Count} rows though {lastCommitted} was reported committed");
        // Every committed event is there, once and in order; the rest of the run may or may not be.
        Assert.Equal(Enumerable.Range(0, (int)lastCommitted + 1).Select(i => (long)i), seen.Take((int)lastCommitted + 1));
        Assert.Equal(seen.Count, seen.Distinct().Count());
    }

    [Fact]
    public void A_damaged_database_file_is_kept_aside_and_a_new_store_started()
    {
        var path = TempDb();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "this is not a database" + new string('x', 8192));
        using (var store = new EventStore(path, "install-c", 1))
        {
            store.Enqueue(EventKinds.Analytics, "after_damage");
            Assert.True(store.Flush(TimeSpan.FromSeconds(20)));
        }
        Assert.Single(EventStoreReader.ReadAll(path));
        var aside = Directory.GetFiles(Path.GetDirectoryName(path)!, EventStore.FileName + ".corrupt-*");
        Assert.Single(aside);
        Assert.StartsWith("this is not a database", File.ReadAllText(aside[0]));
    }

    [Fact]
    public void A_fatal_crash_report_is_on_disk_when_the_call_returns()
    {
        var path = TempDb();
        // A long write interval: only the fatal call's own flush can have put the report on disk.
        using var store = new EventStore(path, "install-d", 2, TimeSpan.FromHours(1));
        using var crashes = new LocalCrashReporting(store);
        crashes.SetCustomKey("level", "7");
        crashes.Log("opened the shop");
        Exception thrown;
        try { throw new InvalidOperationException("boom"); }
        catch (InvalidOperationException ex) { thrown = ex; }
        Assert.True(crashes.RecordFatalException(thrown));

        var fatal = Assert.Single(EventStoreReader.ReadAll(path, EventKinds.Crash), r => r.Name == "fatal");
        var p = JsonDocument.Parse(fatal.ParametersJson).RootElement;
        Assert.Equal("System.InvalidOperationException", p.GetProperty("type").GetString());
        Assert.Equal("boom", p.GetProperty("message").GetString());
        Assert.Contains(nameof(A_fatal_crash_report_is_on_disk_when_the_call_returns), p.GetProperty("stack").GetString());
        Assert.Equal("7", p.GetProperty("keys").GetProperty("level").GetString());
        Assert.Equal("opened the shop", p.GetProperty("log")[0].GetString());
    }
}
