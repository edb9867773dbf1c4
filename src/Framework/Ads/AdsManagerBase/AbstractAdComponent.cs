using Kiln;
using Kiln.Services;

namespace TovelGames.TovelAdsManager.API;

/// <summary>
/// Base of the ad library's components: each keeps the running game it was made in, so handlers that run on
/// the ad network's threads reach their own dispatcher and event hub without looking the engine up there.
/// </summary>
public abstract class AbstractAdComponent : Component
{
    internal AdsContext Context = null!;

    protected override void OnCreate()
    {
        Context = Entity.Engine is { } engine ? AdsContext.For(engine) : AdsContext.Current;
        OnAdComponentCreate();
    }

    protected virtual void OnAdComponentCreate() { }

    /// <summary>Queues work for the main thread; safe from any thread.</summary>
    protected void OnMainThread(Action action) => Context.Dispatcher.Enqueue(action);

    internal AdsCallbackHub Hub => Context.Hub;

    /// <summary>The ad network the binding talks to; null before it initialised or when none is registered.</summary>
    internal IAdMediationSdk? Sdk => Context.Mediation?.Sdk;

    internal TovelAdsManager? Manager => Context.Manager;

    internal TovelAdsManagerSettings Settings => Context.Manager?.Settings ?? TovelAdsManagerSettings.Defaults;

    internal bool InternetReachable => Context.Engine.App.InternetReachable;

    internal static readonly WaitRealSeconds RealTenth = new(0.1f);
    internal static readonly WaitRealSeconds RealTwentieth = new(0.05f);
    internal static readonly WaitRealSeconds RealFiftieth = new(0.02f);

    /// <summary>Copies a load report's figures into a record (network thread).</summary>
    internal static void CopyLoadReport(AdData data, AdSdkInfo info)
    {
        data.PrecisionType = info.RevenuePrecision;
        data.RevenueInitMicros = info.Revenue * 1_000_000d;
        data.RevenueMicros = info.Revenue * 1_000_000d;
        data.AdSourceID = info.AdUnitId;
        data.AdSourceName = info.NetworkName;
    }

    /// <summary>Copies a revenue report into a record (network thread).</summary>
    internal static void CopyRevenueReport(AdData data, AdSdkInfo info, bool alsoInitial)
    {
        data.PrecisionType = info.RevenuePrecision;
        data.RevenueMicros = info.Revenue * 1_000_000d;
        if (alsoInitial) data.RevenueInitMicros = data.RevenueMicros;
        data.AdSourceID = info.AdUnitId;
        data.AdSourceName = info.NetworkName;
        data.RevenueSource = "Mediation";
    }
}
