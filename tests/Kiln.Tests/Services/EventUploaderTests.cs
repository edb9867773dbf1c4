using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Kiln.Services;
using Kiln.Services.Local;

namespace Kiln.Tests.Services;

public class EventUploaderTests
{
    /// <summary>A collector on the loopback address that answers each post with the next status of a script.</summary>
    sealed class Collector : IDisposable
    {
        readonly HttpListener listener = new();
        readonly Func<int, int> status;
        readonly Task loop;
        public readonly List<string> AcceptedLines = new();
        public readonly List<string> ContentTypes = new();
        public int Requests;

        public Collector(Func<int, int> statusForRequest)
        {
            status = statusForRequest;
            Port = FreePort();
            listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            listener.Start();
            loop = Task.Run(Serve);
        }

        public int Port { get; }
        public string Url => $"http://127.0.0.1:{Port}/ingest?token=secret-query";

        async Task Serve()
        {
            while (listener.IsListening)
            {
                HttpListenerContext ctx;
                try { ctx = await listener.GetContextAsync(); }
                catch (Exception) { return; }
                string body;
                using (var r = new StreamReader(ctx.Request.InputStream, Encoding.UTF8)) body = await r.ReadToEndAsync();
                int n = Interlocked.Increment(ref Requests);
                int code = status(n);
                if (code is >= 200 and < 300)
                    lock (AcceptedLines)
                    {
                        ContentTypes.Add(ctx.Request.ContentType ?? "");
                        AcceptedLines.AddRange(body.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                    }
                ctx.Response.StatusCode = code;
                ctx.Response.Close();
            }
        }

        public void Dispose()
        {
            listener.Stop();
            listener.Close();
            try { loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        }
    }

    static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    static string TempDb() => Path.Combine(Directory.CreateTempSubdirectory("kiln-upload-").FullName, "analytics", EventStore.FileName);

    static EventStore StoreWith(string path, int events)
    {
        var store = new EventStore(path, "install-up", 5, TimeSpan.FromMilliseconds(5));
        for (int i = 0; i < events; i++)
            store.Enqueue(EventKinds.Analytics, "Gameplay_start_stage_1", [new AnalyticsParameter("i", (long)i), new AnalyticsParameter("stage_id", 1L)]);
        Assert.True(store.Flush(TimeSpan.FromSeconds(20)));
        return store;
    }

    static void WaitFor(Func<bool> condition, string what)
    {
        // A bound against hanging, not a speed check.
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "timed out waiting for " + what);
            Thread.Sleep(20);
        }
    }

    [Fact]
    public void Stored_events_reach_the_collector_as_one_flat_json_object_a_line_and_are_marked_sent()
    {
        var path = TempDb();
        using var collector = new Collector(_ => 200);
        using var store = StoreWith(path, 1200);
        Assert.True(EventUploader.TryParseEndpoint(collector.Url, out var endpoint, out _));
        using (var uploader = new EventUploader(path, endpoint, interval: TimeSpan.FromMilliseconds(20), batchSize: 500))
            WaitFor(() => EventStoreReader.CountUnsent(path) == 0, "every row to be sent");

        Assert.All(collector.ContentTypes, t => Assert.StartsWith(EventUploader.ContentType, t));
        var lines = collector.AcceptedLines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(Enumerable.Range(0, 1200).Select(i => (long)i),
            lines.Select(l => JsonDocument.Parse(l.GetProperty("params").GetString()!).RootElement.GetProperty("i").GetInt64()).OrderBy(i => i));
        var first = lines[0];
        foreach (var p in first.EnumerateObject()) Assert.True(p.Value.ValueKind is not (JsonValueKind.Object or JsonValueKind.Array), p.Name + " is nested");
        Assert.Equal("install-up", first.GetProperty("install_id").GetString());
        Assert.Equal(5, first.GetProperty("session").GetInt32());
        Assert.Equal("analytics", first.GetProperty("kind").GetString());
        Assert.Equal("Gameplay_start_stage_1", first.GetProperty("name").GetString());
        Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3}$", first.GetProperty("time").GetString());
        Assert.True(first.GetProperty("id").GetInt64() > 0);
    }

    [Fact]
    public void A_failing_collector_loses_nothing_and_every_event_arrives_once_it_recovers()
    {
        var path = TempDb();
        bool failing = true;
        using var collector = new Collector(_ => Volatile.Read(ref failing) ? 503 : 200);
        using var store = StoreWith(path, 300);
        Assert.True(EventUploader.TryParseEndpoint(collector.Url, out var endpoint, out _));
        using var uploader = new EventUploader(path, endpoint, interval: TimeSpan.FromMilliseconds(20),
            retryDelay: TimeSpan.FromMilliseconds(20), retryMaxDelay: TimeSpan.FromMilliseconds(200), batchSize: 100);

        WaitFor(() => collector.Requests >= 3, "a few refused posts");
        Assert.True(uploader.ConsecutiveFailures > 0);
        // Refused posts mark nothing sent.
        Assert.Equal(300, EventStoreReader.CountUnsent(path));

        // New events keep arriving meanwhile.
        for (int i = 300; i < 350; i++) store.Enqueue(EventKinds.Analytics, "Gameplay_start_stage_1", new AnalyticsParameter("i", (long)i));
        Assert.True(store.Flush(TimeSpan.FromSeconds(20)));
        Volatile.Write(ref failing, false);
        WaitFor(() => EventStoreReader.CountUnsent(path) == 0, "every row to be sent after recovery");

        var ids = collector.AcceptedLines
            .Select(l => JsonDocument.Parse(JsonDocument.Parse(l).RootElement.GetProperty("params").GetString()!).RootElement.GetProperty("i").GetInt64())
            .OrderBy(i => i).ToList();
        Assert.Equal(Enumerable.Range(0, 350).Select(i => (long)i), ids);
        Assert.Equal(0, uploader.ConsecutiveFailures);
    }

    [Fact]
    public void An_unreachable_collector_keeps_every_event_unsent()
    {
        var path = TempDb();
        using var store = StoreWith(path, 20);
        Assert.True(EventUploader.TryParseEndpoint($"http://127.0.0.1:{FreePort()}/", out var endpoint, out _));
        using var uploader = new EventUploader(path, endpoint, retryDelay: TimeSpan.FromMilliseconds(10), retryMaxDelay: TimeSpan.FromMilliseconds(50),
            requestTimeout: TimeSpan.FromSeconds(5));
        WaitFor(() => uploader.ConsecutiveFailures >= 2, "refused connections");
        Assert.Equal(20, EventStoreReader.CountUnsent(path));
        Assert.Equal(0, uploader.UploadedCount);
    }

    [Theory]
    [InlineData("http://collector.local:8123/?query=INSERT", true)]
    [InlineData("https://collector.example/ingest", true)]
    [InlineData("ftp://collector.example/ingest", false)]
    [InlineData("file:///tmp/events", false)]
    [InlineData("collector.example/ingest", false)]
    [InlineData("/ingest", false)]
    [InlineData("", false)]
    [InlineData("javascript:alert(1)", false)]
    public void Only_absolute_http_and_https_collectors_are_accepted(string text, bool accepted)
    {
        Assert.Equal(accepted, EventUploader.TryParseEndpoint(text, out _, out var reason));
        Assert.Equal(accepted, reason.Length == 0);
    }

    [Fact]
    public void Credentials_and_queries_of_the_collector_address_never_reach_a_log_line()
    {
        Assert.True(EventUploader.TryParseEndpoint("https://user:hunter2@collector.example:8443/ingest?password=hunter2", out var uri, out _));
        var shown = EventUploader.Describe(uri);
        Assert.Equal("https://collector.example:8443/ingest", shown);
        var path = TempDb();
        using var store = StoreWith(path, 1);
        Assert.True(EventUploader.TryParseEndpoint($"http://user:hunter2@127.0.0.1:{FreePort()}/ingest", out var local, out _));
        using var uploader = new EventUploader(path, local, requestTimeout: TimeSpan.FromSeconds(1));
        Assert.DoesNotContain("hunter2", uploader.Endpoint.ToString());
    }
}
