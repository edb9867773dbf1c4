using System.Net;
using System.Net.Sockets;
using Kiln.Hosting;
using Kiln.Services;
using Kiln.Services.Local;

namespace Kiln.Tests.Services;

/// <summary>
/// xUnit runs classes that share a collection name one after another, so these tests do not overlap
/// with others in "AtomicFile".
/// </summary>
[Collection("AtomicFile")]
public class LocalServicesTests
{
    /// <summary>
    /// Every call creates a new directory with a random suffix, so ids, tokens and sessions stored
    /// by one test cannot leak into another.
    /// </summary>
    static string TempDir() => Directory.CreateTempSubdirectory("kiln-services-").FullName;

    /// <summary>
    /// The file name is fixed, so a second call with the same directory overwrites the first
    /// template and returns the same path.
    /// </summary>
    static string Template(string dir, string json)
    {
        var path = Path.Combine(dir, "template.json");
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// Turns a callback operation into a return value: the callback fills a nullable local, and
    /// null means not answered yet. An answer given inside start itself skips the loop.
    /// </summary>
    static RemoteConfigResult Await(HeadlessHost host, Action<Action<RemoteConfigResult>> start)
    {
        RemoteConfigResult? result = null;
        start(r => result = r);
        // A fetch over HTTP answers in real time, which headless frames outrun: give it real time too.
        for (int i = 0; i < 4000 && !result.HasValue; i++)
        {
            host.Step();
            // 4000 passes of 5 ms allow at least 20 seconds of real time before the assert below
            // gives up. The check avoids a sleep once the step has delivered the answer.
            if (!result.HasValue) Thread.Sleep(5);
        }
        Assert.True(result.HasValue, "no answer");
        return result!.Value;
    }

    /// <summary>
    /// Strings lose their quotes, numbers keep their spelling (2.50 stays 2.50, not 2.5), and
    /// objects and arrays are rewritten without whitespace.
    /// </summary>
    [Theory]
    [InlineData("\"text\"", "text")]
    [InlineData("7", "7")]
    [InlineData("2.50", "2.50")]
    [InlineData("true", "true")]
    [InlineData("false", "false")]
    [InlineData("{ \"UsingNewLevel\": true, \"NewLevels\": [ { \"StartLevel\": 2 } ] }", "{\"UsingNewLevel\":true,\"NewLevels\":[{\"StartLevel\":2}]}")]
    [InlineData("[1, 2]", "[1,2]")]
    public void Template_values_become_the_text_their_readers_convert(string json, string text)
    {
        // The wrapper adds a line comment and a trailing comma, so each case also proves that the
        // parser accepts both, which strict JSON forbids.
        Assert.True(RemoteTemplate.TryParse("// comment\n{ \"k\": " + json + ", }", out var values, out var error), error);
        Assert.Equal(text, values["k"]);
    }

    /// <summary>
    /// Covers well-formed JSON of the wrong shape, an object cut short, and text that is no JSON at
    /// all.
    /// </summary>
    [Theory]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"k\": ")]
    [InlineData("not json")]
    public void A_template_that_is_not_an_object_of_keys_is_refused(string json)
    {
        Assert.False(RemoteTemplate.TryParse(json, out var values, out var error));
        // A refused template must still hand back an empty collection, since Assert.Empty fails on
        // null.
        Assert.Empty(values);
        Assert.NotEmpty(error);
    }

    [Fact]
    public void Fetched_values_are_seen_only_after_activation_and_a_fresh_fetch_is_answered_from_memory()
    {
        var dir = TempDir();
        using var host = new HeadlessHost(dataPath: dir);
        var path = Template(dir, "{ \"theme_config\": 3 }");
        var remote = new LocalRemoteConfig(host.Engine, ServiceClock.Of(host.Engine), RemoteConfigSource.File(path), offline: false);
        remote.SetDefaults(new Dictionary<string, string> { ["only_default"] = "d" });

        Assert.True(Await(host, d => remote.Fetch(TimeSpan.Zero, d)).Success);
        // The fetch succeeded, but its value stays hidden until Activate; defaults are readable
        // without it.
        Assert.False(remote.TryGetValue("theme_config", out _));
        Assert.True(remote.TryGetValue("only_default", out var fromDefault));
        Assert.Equal(RemoteConfigValueSource.Default, fromDefault.Source);

        Assert.True(Await(host, remote.Activate).Success);
        Assert.True(remote.TryGetValue("theme_config", out var v));
        Assert.Equal(("3", RemoteConfigValueSource.Remote), (v.Text, v.Source));

        File.WriteAllText(path, "{ \"theme_config\": 4 }");
        // The file now says 4, yet a 12-hour age limit accepts the values fetched a moment ago, so
        // the read count stays at 1. The zero limit further down forces a new read, which brings
        // in the 4.
        Assert.True(Await(host, d => remote.Fetch(TimeSpan.FromHours(12), d)).Success);
        Assert.Equal(1, remote.SourceReads);
        Assert.True(Await(host, d => remote.Fetch(TimeSpan.Zero, d)).Success);
        Assert.True(Await(host, remote.Activate).Success);
        Assert.True(remote.TryGetValue("theme_config", out v));
        Assert.Equal("4", v.Text);
    }

    [Fact]
    public void Offline_every_fetch_fails_with_the_network_code_and_the_values_stay()
    {
        var dir = TempDir();
        using var host = new HeadlessHost(dataPath: dir);
        var remote = new LocalRemoteConfig(host.Engine, ServiceClock.Of(host.Engine), RemoteConfigSource.File(Template(dir, "{ \"a\": 1 }")), offline: true);
        var r = Await(host, d => remote.Fetch(TimeSpan.Zero, d));
        Assert.False(r.Success);
        Assert.Equal(RemoteConfigErrorCode.FetchFailed, r.ErrorCode);
        // Activation succeeds even with nothing fetched, and leaves the set empty because no
        // defaults were given.
        Assert.True(Await(host, remote.Activate).Success);
        Assert.Empty(remote.GetAll());

        // The machine reported unreachable (the debug menu, the offline option) fails fetches as well.
        var online = new LocalRemoteConfig(host.Engine, ServiceClock.Of(host.Engine), RemoteConfigSource.File(Template(dir, "{ \"a\": 1 }")), offline: false);
        // Set after the object was built with offline false, so the fetch has to notice
        // reachability as it is at that time.
        host.Engine.App.InternetReachableOverride = false;
        Assert.Equal(RemoteConfigErrorCode.FetchFailed, Await(host, d => online.Fetch(TimeSpan.Zero, d)).ErrorCode);
    }

    [Fact]
    public void A_broken_template_fails_as_invalid_and_keeps_the_last_good_values()
    {
        var dir = TempDir();
        using var host = new HeadlessHost(dataPath: dir);
        var path = Template(dir, "{ \"a\": 1 }");
        var remote = new LocalRemoteConfig(host.Engine, ServiceClock.Of(host.Engine), RemoteConfigSource.File(path), offline: false);
        Assert.True(Await(host, d => remote.Fetch(TimeSpan.Zero, d)).Success);
        Assert.True(Await(host, remote.Activate).Success);
        // An object cut off in the middle: the file can be read but not parsed, hence
        // InvalidTemplate rather than FetchFailed.
        File.WriteAllText(path, "{ \"a\": ");
        var r = Await(host, d => remote.Fetch(TimeSpan.Zero, d));
        Assert.Equal(RemoteConfigErrorCode.InvalidTemplate, r.ErrorCode);
        // Activating after the failed fetch must not replace the active values, so "a" is still 1.
        Assert.True(Await(host, remote.Activate).Success);
        Assert.Equal("1", remote.GetAll()["a"]);
    }

    [Fact]
    public void A_template_is_fetched_from_an_http_address_and_a_dead_address_fails_in_time()
    {
        var dir = TempDir();
        using var host = new HeadlessHost(dataPath: dir);
        // Port 0 makes the system pick a free port. HttpListener needs a concrete number in its
        // prefix, so the port is read here and released before the listener takes it.
        var tcp = new TcpListener(IPAddress.Loopback, 0);
        tcp.Start();
        int port = ((IPEndPoint)tcp.LocalEndpoint).Port;
        tcp.Stop();
        using var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        // Answers a single request in the background, while the test thread goes on stepping
        // frames in Await.
        _ = Task.Run(async () =>
        {
            var ctx = await listener.GetContextAsync();
            var body = System.Text.Encoding.UTF8.GetBytes("{ \"show_rate_after_stage\": 9 }");
            ctx.Response.ContentType = "application/json";
            await ctx.Response.OutputStream.WriteAsync(body);
            ctx.Response.Close();
        });
        var source = RemoteConfigSource.Parse($"http://127.0.0.1:{port}/template", Path.Combine(dir, "unused.json"));
        Assert.True(source.IsUrl);
        var remote = new LocalRemoteConfig(host.Engine, ServiceClock.Of(host.Engine), source, offline: false, timeout: TimeSpan.FromSeconds(20));
        Assert.True(Await(host, d => remote.Fetch(TimeSpan.Zero, d)).Success);
        Assert.True(Await(host, remote.Activate).Success);
        Assert.Equal("9", remote.GetAll()["show_rate_after_stage"]);

        // With the listener stopped nothing answers at that address, and the fetch must report a
        // failure before Await runs out of passes.
        listener.Stop();
        var r = Await(host, d => remote.Fetch(TimeSpan.Zero, d));
        Assert.Equal(RemoteConfigErrorCode.FetchFailed, r.ErrorCode);
    }

    /// <summary>
    /// Two unsupported schemes and a relative path to a missing file; none may be used as the
    /// source.
    /// </summary>
    [Theory]
    [InlineData("ftp://example.invalid/template.json")]
    [InlineData("file:///etc/passwd")]
    [InlineData("no-such-file.json")]
    public void A_remote_config_source_that_is_neither_http_nor_an_existing_file_falls_back_to_the_shipped_template(string text)
    {
        // This file is never created, so the fallback is checked by its path alone.
        var shipped = Path.Combine(TempDir(), "shipped.json");
        var source = RemoteConfigSource.Parse(text, shipped);
        Assert.False(source.IsUrl);
        Assert.Equal(Path.GetFullPath(shipped), source.FilePath);
    }

    [Fact]
    public void Each_install_gets_its_own_user_id_and_keeps_it()
    {
        string a = TempDir(), b = TempDir();
        var first = new InstallIdentity(a).UserId;
        Assert.Equal(first, new InstallIdentity(a).UserId);
        Assert.NotEqual(first, new InstallIdentity(b).UserId);
        // Unusable stored content is replaced by a new 32-character id instead of being returned
        // or causing an exception.
        File.WriteAllText(Path.Combine(a, InstallIdentity.FileName), "garbage");
        var replaced = new InstallIdentity(a).UserId;
        Assert.NotEqual(first, replaced);
        Assert.Equal(32, replaced.Length);
    }

    [Fact]
    public void The_installation_token_is_kept_private_and_never_written_to_the_log()
    {
        var dir = TempDir();
        var lines = new List<string>();
        // The log is shared by the process and may call this from other threads, so the list is
        // locked here and where it is searched.
        void OnLine(LogMessage m) { lock (lines) lines.Add(m.Text); }
        Log.MessageLogged += OnLine;
        try
        {
            using var host = new HeadlessHost(dataPath: dir);
            var installations = new LocalInstallations(ServiceClock.Of(host.Engine), Path.Combine(dir, "services"));
            string? token = null, again = null;
            installations.GetToken(false, t => token = t);
            Assert.True(host.RunUntil(() => token != null, 600));
            // A second instance over the same folder must return the same token, which shows it
            // came from disk. The log search below therefore covers both creating and reloading
            // it.
            var second = new LocalInstallations(ServiceClock.Of(host.Engine), Path.Combine(dir, "services"));
            second.GetToken(false, t => again = t);
            Assert.True(host.RunUntil(() => again != null, 600));
            Assert.Equal(token, again);
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(installations.FilePath));
            lock (lines) Assert.DoesNotContain(lines, l => l.Contains(token!, StringComparison.Ordinal));
        }
        finally { Log.MessageLogged -= OnLine; }
    }

    [Fact]
    public void A_push_token_handler_added_after_delivery_still_gets_the_token_once()
    {
        using var host = new HeadlessHost(dataPath: TempDir());
        var messaging = new LocalMessaging(ServiceClock.Of(host.Engine));
        var early = new List<string>();
        messaging.TokenReceived += (_, t) => early.Add(t);
        Assert.True(host.RunUntil(() => early.Count == 1, 600));
        var late = new List<string>();
        messaging.TokenReceived += (_, t) => late.Add(t);
        // Runs well past the late delivery so that a repeated one would show up. Early holds one
        // token, so equality means late got exactly that one.
        host.Run(120);
        Assert.Equal(early, late);
        Assert.Single(early);
    }

    [Fact]
    public void Register_adds_every_stand_in_under_its_interface_and_counts_sessions()
    {
        var dir = TempDir();
        int firstSession;
        // The block disposes the host before the store is read, and frees the directory for the
        // second host.
        using (var host = new HeadlessHost(dataPath: dir))
        {
            var s = LocalServices.Register(host.Engine, new LocalServicesOptions { RemoteTemplatePath = Template(dir, "{}") });
            var r = host.Engine.Services;
            Assert.Same(s.Analytics, r.Get<IAnalyticsService>());
            Assert.Same(s.Crashes, r.Get<ICrashReporting>());
            Assert.Same(s.RemoteConfig, r.Get<IRemoteConfigService>());
            Assert.Same(s.Installations, r.Get<IInstallations>());
            Assert.Same(s.Messaging, r.Get<IMessaging>());
            Assert.Same(s.Attribution, r.Get<IAttributionService>());
            Assert.Same(s.Identity, r.Get<IUserIdentity>());
            // A second registration on the same engine must throw rather than replace the
            // services.
            Assert.Throws<InvalidOperationException>(() => LocalServices.Register(host.Engine));
            firstSession = s.Session;
            s.Analytics.LogEvent("registered");
        }
        // The engine's end flushed the store.
        var row = Assert.Single(EventStoreReader.ReadAll(EventStoreReader.PathIn(dir)));
        Assert.Equal(firstSession, row.Session);
        using var next = new HeadlessHost(dataPath: dir);
        // The session number carries over through the data directory: if the first run was 1, this
        // one is 2. It advances even with collection disabled.
        Assert.Equal(firstSession + 1, LocalServices.Register(next.Engine, new LocalServicesOptions { RemoteTemplatePath = Template(dir, "{}"), CollectionDisabled = true }).Session);
    }

    [Fact]
    public void The_shipped_template_parses()
    {
        // Climbs from the test output until a parent contains assets/RemoteConfig.
        // GetDirectoryName returns null above the root, which ends the loop and fails the assert.
        var dir = AppContext.BaseDirectory;
        while (dir != null && !Directory.Exists(Path.Combine(dir, "assets", "RemoteConfig"))) dir = Path.GetDirectoryName(dir);
        Assert.True(dir != null, "assets folder not found above the test output");
        var text = File.ReadAllText(Path.Combine(dir!, "assets", "RemoteConfig", "RemoteTemplate.json"));
        Assert.True(RemoteTemplate.TryParse(text, out var values, out var error), error);
        Assert.Equal("{\"UsingNewLevel\":false,\"FolderName\":\"LevelData\",\"NewLevels\":[]}", values["stages_config"]);
    }
}
