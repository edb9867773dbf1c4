/*
 * Builds an ad manager that tests can drive frame by frame without a window. The constructor makes
 * the host, the scripted network and the settings, and hooks two service links so that what the
 * manager sends out lands in Analytics and Attribution. Start then creates the manager and steps
 * frames until the start-up callback fills InitResult. Settings, remote values and link handlers
 * that should affect start-up must be in place before Start. RunUntil and Run move time on
 * afterwards.
 */
using Kiln;
using Kiln.Hosting;
using Kiln.Services;
using TovelGames.TovelAdsManager.API;
using TovelGames.TovelAdsManager.Settings;

namespace Framework.Tests.Ads;

/// <summary>A headless game with the ad manager over a scripted network, and recorders for what reaches analytics and attribution.</summary>
sealed class AdRig : IDisposable
{
    public const string Inter = "inter-unit";
    public const string Rewarded = "rewarded-unit";
    public const string Open = "open-unit";
    public const string Banner = "banner-unit";

    public readonly HeadlessHost Host;
    public readonly ScriptedAdSdk Sdk;
    public readonly TovelAdsManagerSettings Settings;
    public TovelAdsManager Manager = null!;
    public readonly List<(string Name, Dictionary<string, object> Parameters)> Analytics = new();
    public readonly List<(double Value, string Currency, Dictionary<string, string> Details)> Attribution = new();
    /// <summary>
    /// Stays null until the start-up callback comes, so a test can tell "not finished" from
    /// "finished without ads" (false).
    /// </summary>
    public bool? InitResult;

    public AdRig(Action<TovelAdsManagerSettings>? tune = null, Action<ScriptedAdSdk>? network = null, bool registerNetwork = true,
        Dictionary<string, string>? remote = null, int seed = 1, string? dataPath = null)
    {
        Log.ConsoleLevel = LogLevel.Error;
        Host = new HeadlessHost(seed, dataPath: dataPath);
        Engine.App.InternetReachableOverride = true;
        Sdk = new ScriptedAdSdk(Engine);
        // The network is scripted before it is registered and before the manager exists, so
        // start-up already meets the scripted behaviour.
        network?.Invoke(Sdk);
        if (registerNetwork) Engine.Services.Add<IAdMediationSdk>(Sdk);
        var links = AdServiceLinks.For(Engine);
        links.LogEvent = (name, parameters) =>
        {
            var map = new Dictionary<string, object>();
            // Parameters are keyed by name, so if a name came twice the later value would win.
            if (parameters != null) foreach (var p in parameters) map[p.Name] = p.Value;
            lock (Analytics) Analytics.Add((name, map));
        };
        links.TrackRevenueMediation = (value, currency, _, details) =>
        {
            // The details are copied, so a sender that reuses its dictionary can't change what was
            // recorded.
            lock (Attribution) Attribution.Add((value, currency, new Dictionary<string, string>(details)));
        };
        foreach (var (k, v) in remote ?? new()) Remote(k, v);
        Settings = new TovelAdsManagerSettings { adsSetting = Network() };
        Settings.generalSetting.AnalyticsTimeout = 0.5f;
        Settings.generalSetting.AdInitializeTimeout = 2f;
        Settings.splashOpenSetting.AutomaticallyShowSplashOpen = false;
        // Runs last so that a test's own choices override the short timeouts and the disabled
        // splash set just above.
        tune?.Invoke(Settings);
    }

    public Engine Engine => Host.Engine;

    /// <summary>Sets a remote-config value for this game; the one place tests touch the helper's local values.</summary>
    public void Remote(string key, string? value)
    {
        Engine.MakeCurrent();
        RemoteConfigHelper.SetLocalValue(key, value);
    }

    public static AdsNetworkSetting Network() => new()
    {
        SelectedNework = AdsNetwork.Mediation,
        AdsFormatIDs =
        {
            Ids(AdFormat.Banner, Banner, "101"),
            Ids(AdFormat.Interstitial, Inter, "300", "301", "302", "303"),
            Ids(AdFormat.Rewarded, Rewarded, "201", "202", "203", "204", "205", "206"),
            Ids(AdFormat.OpenAd, Open, "400", "401", "402"),
        },
    };

    static AdsIDsData Ids(AdFormat format, string id, params string[] placements)
    {
        var d = new AdsIDsData { AdType = format, AndroidAdID = id };
        foreach (var p in placements) d.AdsPlacementIDs.Add(new PlacementIDsData { PlacementName = "P" + p, PlacementID = p });
        return d;
    }

    /// <summary>Makes the manager and runs its start-up to the end.</summary>
    public AdRig Start(bool waitForInit = true)
    {
        Engine.MakeCurrent();
        Manager = TovelAdsManager.Create(Settings);
        Manager.Initialize(ok => InitResult = ok, false);
        // Waits for either answer, true or false, for at most 30 × 60 = 1800 frames.
        if (waitForInit) Assert.True(RunUntil(() => InitResult != null, 30f), "the ad manager never finished starting");
        return this;
    }

    /// <summary>Runs frames until <paramref name="done"/> holds. With answers on worker threads each frame also gives those threads a moment, as a real frame would.</summary>
    public bool RunUntil(Func<bool> done, float seconds)
    {
        // Seconds are turned into frames at 60 per second, so 0.5 means 30 frames, however long
        // they really take.
        if (!Sdk.WorkerThreads) return Host.RunUntil(done, (int)(seconds * 60));
        for (int i = 0; i < (int)(seconds * 60); i++)
        {
            Engine.MakeCurrent();
            if (done()) return true;
            Host.Step();
            // Worker threads run on real time, not on the game clock. The pause gives them at
            // least 2 ms a frame, so a 3 second limit leaves them about 360 ms or more.
            Thread.Sleep(2);
        }
        Engine.MakeCurrent();
        // Checks once more, because the last step may have fulfilled the condition.
        return done();
    }

    public void Run(float seconds) => RunUntil(() => false, seconds);

    public int Frame => Engine.Clock.FrameCount;

    public int EventCount(string name) { lock (Analytics) return Analytics.Count(e => e.Name == name); }

    public (string Name, Dictionary<string, object> Parameters) Event(string name)
    {
        // Single throws when the event is missing or was sent twice, so reading an event also
        // proves that it came exactly once.
        lock (Analytics) return Analytics.Single(e => e.Name == name);
    }

    public void Dispose() => Host.Dispose();
}
