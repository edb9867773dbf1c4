using Kiln;

namespace TovelGames.TovelAdsManager.API;

/// <summary>
/// Everything the ad library keeps once per running game: the event hub, the main-thread queue, the remote
/// tuning, the facade and its binding. The library's static entry points are views over the current engine's
/// context; code that runs on network threads holds on to its context instead.
/// </summary>
internal sealed class AdsContext
{
    static readonly EngineLocal<AdsContext> Contexts = new(static e => new AdsContext(e));

    AdsContext(Engine engine)
    {
        Engine = engine;
        Dispatcher = new ThreadDispatcher(engine);
    }

    /// <summary>The running engine's context; main thread only.</summary>
    public static AdsContext Current => Contexts.Current;

    /// <summary>The running engine's context, or null off the game's thread.</summary>
    public static AdsContext? CurrentIfRunning => Contexts.CurrentIfRunning;

    public static AdsContext For(Engine engine) => Contexts.For(engine);

    public Engine Engine { get; }
    public ThreadDispatcher Dispatcher { get; }
    public AdsCallbackHub Hub { get; } = new();
    public AdsRemoteConfigState Remote { get; } = new();
    public AdsConfigState Ids { get; } = new();
    public AdServiceLinks Links { get; } = new();
    public TovelAdsManager? Manager;
    public MediationAdsManager? Mediation;
    public TovelGames.TovelAdsManager.Tracking.AdsTracker? Tracker;
}
