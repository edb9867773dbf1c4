using System.Globalization;
using Kiln.Platform;

namespace Kiln.Services.Local;

/// <summary>
/// The desktop stand-ins for the analytics, remote-config, crash-reporting, installations, messaging and
/// attribution services, set up together over one event store. <see cref="Register"/> adds each to the
/// engine's services under its interface; the engine disposes them (flushing the store) when it ends.
/// </summary>
public sealed class LocalServices : IDisposable
{
    /// <summary>Folder (inside the data folder) of the event store and session counter.</summary>
    public const string AnalyticsFolder = "analytics";
    /// <summary>Folder (inside the data folder) of the user id and installation token.</summary>
    public const string ServicesFolder = "services";
    public const string SessionFile = "session_count";

    int disposed;
    readonly object collectionGate = new();
    readonly string analyticsDir;
    bool collecting;

    LocalServices(Engine engine, LocalServicesOptions options)
    {
        Options = options;
        var data = options.DataPath ?? engine.App.DataPath;
        analyticsDir = Path.Combine(data, AnalyticsFolder);
        var servicesDir = Path.Combine(data, ServicesFolder);
        DevBuild = options.DevBuild ?? engine.App.IsDevBuild;
        var clock = ServiceClock.Of(engine);

        if (options.Offline) engine.App.InternetReachableOverride = false;
        Identity = new InstallIdentity(servicesDir);
        Session = NextSession(Path.Combine(analyticsDir, SessionFile));

        collecting = !options.CollectionDisabled;
        if (collecting) OpenStore();
        else Log.Info("Analytics collection is switched off: no events are kept or sent");

        var template = options.RemoteTemplatePath ?? Path.Combine(engine.Options.AssetsPath ?? Assets.Root, "RemoteConfig", "RemoteTemplate.json");
        Analytics = new LocalAnalyticsService(clock, Store);
        Crashes = new LocalCrashReporting(Store);
        RemoteConfig = new LocalRemoteConfig(engine, clock, RemoteConfigSource.Parse(options.RemoteConfigSource, template),
            options.Offline, options.RemoteConfigTimeout);
        Installations = new LocalInstallations(clock, servicesDir);
        Messaging = new LocalMessaging(clock);
        Attribution = new LocalAttributionService(clock, Store, servicesDir);
        Analytics.CollectionSwitch = SetCollectionEnabled;

        Log.Info($"Local services: session {Session}, events {(Store != null ? "in " + Store.DatabasePath : "not kept")}, " +
                 $"remote config from {RemoteConfig.Source}{(options.Offline ? " (offline)" : "")}, " +
                 $"upload {(Uploader != null ? "to " + EventUploader.Describe(Uploader.Endpoint) : "off")}");
    }

    public LocalServicesOptions Options { get; }
    public bool DevBuild { get; }
    public int Session { get; }
    public InstallIdentity Identity { get; }
    /// <summary>Null while collection has been off since the start.</summary>
    public EventStore? Store { get; private set; }
    /// <summary>Null without a (valid) collector address.</summary>
    public EventUploader? Uploader { get; private set; }

    /// <summary>Whether events, crash and attribution rows are kept (and uploaded) now.</summary>
    public bool CollectionEnabled
    {
        get { lock (collectionGate) return collecting; }
    }
    public LocalAnalyticsService Analytics { get; }
    public LocalCrashReporting Crashes { get; }
    public LocalRemoteConfig RemoteConfig { get; }
    public LocalInstallations Installations { get; }
    public LocalMessaging Messaging { get; }
    public LocalAttributionService Attribution { get; }

    /// <summary>
    /// Sets up the stand-ins and adds each to <paramref name="engine"/>'s services under its interface
    /// (<see cref="IAnalyticsService"/>, <see cref="ICrashReporting"/>, <see cref="IRemoteConfigService"/>,
    /// <see cref="IInstallations"/>, <see cref="IMessaging"/>, <see cref="IAttributionService"/>,
    /// <see cref="IUserIdentity"/>) and itself under <see cref="LocalServices"/>.
    /// </summary>
    public static LocalServices Register(Engine engine, LocalServicesOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var r = engine.Services;
        // Refused before anything is made: a second set would count a session and open the store again.
        if (r.Has<LocalServices>() || r.Has<IAnalyticsService>() || r.Has<ICrashReporting>() || r.Has<IRemoteConfigService>()
            || r.Has<IInstallations>() || r.Has<IMessaging>() || r.Has<IAttributionService>() || r.Has<IUserIdentity>())
            throw new InvalidOperationException("Services are already registered in this engine; refusing a second set of local stand-ins");
        var s = new LocalServices(engine, options ?? new LocalServicesOptions());
        r.Add<LocalServices>(s);
        r.Add<IAnalyticsService>(s.Analytics);
        r.Add<ICrashReporting>(s.Crashes);
        r.Add<IRemoteConfigService>(s.RemoteConfig);
        r.Add<IInstallations>(s.Installations);
        r.Add<IMessaging>(s.Messaging);
        r.Add<IAttributionService>(s.Attribution);
        r.Add<IUserIdentity>(s.Identity);
        return s;
    }

    /// <summary>
    /// Switches collection off or on at once: off refuses new rows and holds the upload; on keeps and sends them
    /// again, opening the store first in a run that started with collection off. Any thread.
    /// </summary>
    public void SetCollectionEnabled(bool enabled)
    {
        lock (collectionGate)
        {
            if (collecting == enabled || Volatile.Read(ref disposed) != 0) return;
            collecting = enabled;
            if (enabled && Store == null)
            {
                OpenStore();
                if (Store is { } store)
                {
                    Analytics.UseStore(store);
                    Crashes.UseStore(store);
                    Attribution.UseStore(store);
                }
            }
            if (Store != null) Store.Collecting = enabled;
            if (Uploader != null) Uploader.Paused = !enabled;
        }
        Log.Info(enabled ? "Analytics collection switched on: events are kept and sent again"
            : "Analytics collection switched off: nothing more is kept or sent");
    }

    void OpenStore()
    {
        var options = Options;
        Store = new EventStore(Path.Combine(analyticsDir, EventStore.FileName), Identity.UserId, Session, options.WriteInterval);
        if (options.AnalyticsEndpoint == null) return;
        if (EventUploader.TryParseEndpoint(options.AnalyticsEndpoint, out var endpoint, out var reason))
            Uploader = new EventUploader(Store.DatabasePath, endpoint, options.UploadInterval, options.UploadRetryDelay,
                options.UploadRetryMaxDelay, options.UploadBatchSize);
        else
            Log.Error($"--analytics-endpoint: {reason}; events stay on this machine");
    }

    /// <summary>This start's session number: one more than the last, kept in the data folder.</summary>
    static int NextSession(string path)
    {
        int last = 0;
        try
        {
            if (File.Exists(path) && !int.TryParse(File.ReadAllText(path).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out last))
            {
                Log.Warning($"Session counter '{path}' is damaged; counting on from 0");
                last = 0;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Session counter '{path}' is unreadable ({ex.Message}); counting on from 0");
        }
        int next = last < int.MaxValue ? Math.Max(0, last) + 1 : 1;
        try { AtomicFile.WriteAllText(path, next.ToString(CultureInfo.InvariantCulture)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Session counter '{path}' not kept: {ex.Message}");
        }
        return next;
    }

    /// <summary>Stops the uploader (unsent rows wait for the next run) and writes what is queued.</summary>
    public void Dispose()
    {
        lock (collectionGate)
            if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        Uploader?.Dispose();
        Store?.Dispose();
    }
}
