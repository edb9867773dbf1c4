using Farrowdale.AttributionWrapperNS;
using Farrowdale.Quality;
using Kiln;
using Kiln.Hosting;
using Kiln.Services.Local;
using TovelGames.TovelAdsManager.API;

namespace BrickHatch;

/// <summary>Where the app runs: in the window, headless, or as a tool that only sets the game up.</summary>
public enum AppHost { Window, Headless, Tool }

/// <summary>
/// The composition root: installs every engine module once and registers the services. The window,
/// headless runs and tools differ only in what is installed and registered here.
/// </summary>
public static class Composition
{
    public static void Compose(Engine engine, AppHost host, CommandLine options)
    {
        StandardModules.InstallCore(engine);
        if (host == AppHost.Window) StandardModules.InstallWindow(engine);
        RegisterServices(engine, host, options);
        // Before the first frame, so nothing is drawn at another level first; --quality holds for this run only.
        if (host != AppHost.Tool) GraphicQualityController.PrepareStartLevel(engine, options.Quality);
    }

    /// <summary>The one place the services are registered, each once, under the interface the game asks for.</summary>
    public static void RegisterServices(Engine engine, AppHost host, CommandLine options)
    {
        engine.Services.Add(new PauseService(engine.Clock));
        // Tools only set the game up; they play nothing worth counting.
        if (host == AppHost.Tool) return;

        bool collectionOff = engine.Prefs.GetInt(AnalyticsManager.PREF_COLLECTION_DISABLED, 0) == 1;
        LocalServices.Register(engine, new LocalServicesOptions
        {
            Offline = options.Offline,
            RemoteConfigSource = options.RemoteConfig,
            AnalyticsEndpoint = options.AnalyticsEndpoint,
            DevBuild = engine.App.IsDevBuild,
            CollectionDisabled = collectionOff,
        });

        var ads = DemoAdNetworkSettings.Load();
        if (options.Ads is { } behaviour) ads.Behaviour = behaviour;
        if (options.Offline) ads.Offline = true;
        // Nobody taps an ad's close button in an autoplayed run.
        if (options.Autoplay) ads.AutoClose = true;
        DemoAdNetwork.Install(engine, ads);
        LinkAds(engine);
    }

    /// <summary>Points the ad library at the services registered above: the fetch it waits for, its events, its revenue.</summary>
    public static void LinkAds(Engine engine)
    {
        var links = AdServiceLinks.For(engine);
        links.RequestRemoteConfigFetch = onFetched => RemoteConfigHelper.Of(engine).CheckAndHandleFetchConfig((_, ok) => onFetched(ok));
        links.LogEvent = (name, parameters) =>
        {
            var analytics = AnalyticsManager.Of(engine);
            if (parameters == null) analytics.LogEvent(name);
            else analytics.LogEvent(name, parameters);
        };
        links.TrackRevenueMediation = (value, currency, eventName, details) =>
            AttributionWrapper.Of(engine).TrackRevenueMediation(value, currency, eventName, details);
    }
}
