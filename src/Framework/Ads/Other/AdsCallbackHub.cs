/*
 * Holds the listeners for ad events, grouped by ad format plus one group for events common to
 * them, and calls them. Code that handles an ad calls a group's raise method, which passes that
 * event's current delegate to one of the two `Raise` helpers. These call the listeners one after
 * another on the caller's thread and log any exception, so a failing listener stops neither the
 * others nor the ad flow. Nothing is queued or moved to another thread here, so the thread a
 * listener runs on is chosen by whoever raises the event.
 */
using Kiln;

namespace TovelGames.TovelAdsManager.API;

/// <summary>One engine's ad events; <see cref="TovelAdsManagerCallbacks"/> is its static face.</summary>
internal sealed class AdsCallbackHub
{
    /// <summary>
    /// The groups are created with the hub and cannot be swapped, so they are never null, and each
    /// hub keeps its own listeners apart from another engine's.
    /// </summary>
    public readonly BannerGroup Banner = new();
    public readonly OpenAdGroup OpenAd = new();
    public readonly InterstitialGroup Interstitial = new();
    public readonly RewardedGroup Rewarded = new();
    public readonly CommonGroup Common = new();

    /// <summary>
    /// Calls the listeners in the order they were added and returns when the last one is done, so a
    /// slow listener holds up the caller. `name` is used only in the log entry.
    /// </summary>
    static void Raise(Action? handlers, string name)
    {
        // An event nobody listens to has a null delegate, which is normal and does nothing.
        if (handlers == null) return;
        // Invoking the combined delegate directly would stop at the first exception, so each
        // listener is called in its own try block. With three listeners where the second throws,
        // the first and third still run and one exception is logged. Delegates are immutable, so a
        // listener that adds or removes handlers during the raise changes only later raises.
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception ex) { Log.Exception("Ad event listener of " + name, ex); }
        }
    }

    /// <summary>
    /// Same rules as the overload without an argument. Every listener gets the same `arg`; for an
    /// `AdData` that is the record itself and not a copy, so a change made by one listener is seen
    /// by the next.
    /// </summary>
    static void Raise<T>(Action<T>? handlers, T arg, string name)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<T>)d)(arg); }
            catch (Exception ex) { Log.Exception("Ad event listener of " + name, ex); }
        }
    }

    /// <summary>
    /// Banner events. Unlike the three full-screen formats, this group has no real-time paid event
    /// and no display-begin event.
    /// </summary>
    internal sealed class BannerGroup
    {
        /// <summary>
        /// These are plain delegate fields, null until a listener is added. Handlers must be added
        /// with += and removed with -=, because a plain assignment would drop every other listener.
        /// </summary>
        public Action? OnBannerRequested;
        public Action<AdData>? OnBannerLoadedEvent;
        public Action<AdData>? OnBannerLoadedFailedEvent;
        public Action<AdData>? OnBannerDisplayedEvent;
        public Action<AdData>? OnBannerFailedToDisplayEvent;
        public Action<AdData>? OnBannerClickedEvent;
        public Action<AdData>? OnBannerPaidEvent;
        public Action<AdData>? OnBannerClosedEvent;
        /// <summary>
        /// The name is a string literal matching the field, so renaming an event means changing
        /// both; otherwise the log would point to the wrong listener list.
        /// </summary>
        public void RaiseBannerRequested() => AdsCallbackHub.Raise(OnBannerRequested, "OnBannerRequested");
        public void RaiseBannerLoadedEvent(AdData data) => AdsCallbackHub.Raise(OnBannerLoadedEvent, data, "OnBannerLoadedEvent");
        /// <summary>
        /// Besides real load failures reported by the network, `MediationBanner` raises this
        /// directly when it has no service or no ad unit id, with the cause in `ErrorReason`.
        /// </summary>
        public void RaiseBannerLoadedFailedEvent(AdData data) => AdsCallbackHub.Raise(OnBannerLoadedFailedEvent, data, "OnBannerLoadedFailedEvent");
        public void RaiseBannerDisplayedEvent(AdData data) => AdsCallbackHub.Raise(OnBannerDisplayedEvent, data, "OnBannerDisplayedEvent");
        public void RaiseBannerFailedToDisplayEvent(AdData data) => AdsCallbackHub.Raise(OnBannerFailedToDisplayEvent, data, "OnBannerFailedToDisplayEvent");
        public void RaiseBannerClickedEvent(AdData data) => AdsCallbackHub.Raise(OnBannerClickedEvent, data, "OnBannerClickedEvent");
        public void RaiseBannerPaidEvent(AdData data) => AdsCallbackHub.Raise(OnBannerPaidEvent, data, "OnBannerPaidEvent");
        public void RaiseBannerClosedEvent(AdData data) => AdsCallbackHub.Raise(OnBannerClosedEvent, data, "OnBannerClosedEvent");
    }

    /// <summary>
    /// App-open events, following the same pattern of nullable delegate fields and raise methods as
    /// the banner group.
    /// </summary>
    internal sealed class OpenAdGroup
    {
        public Action? OnOpenAdRequested;
        public Action<AdData>? OnOpenAdLoadedEvent;
        public Action<AdData>? OnOpenAdLoadedFailedEvent;
        public Action<AdData>? OnOpenAdDisplayedEvent;
        public Action<AdData>? OnOpenAdFailedToDisplayEvent;
        public Action<AdData>? OnOpenAdClickedEvent;
        public Action<AdData>? OnOpenAdPaidEvent;
        /// <summary>
        /// Raised by `MediationOpenAd` on the thread that brings the revenue report, before the
        /// main-thread handling is queued. Its listeners must therefore not assume they are on the
        /// main thread.
        /// </summary>
        public Action<AdData>? OnOpenAdPaidRealTimeEvent;
        public Action<AdData>? OnOpenAdClosedEvent;
        public Action<AdData>? OnOpenAdDisplayBeginEvent;
        public void RaiseOpenAdRequested() => AdsCallbackHub.Raise(OnOpenAdRequested, "OnOpenAdRequested");
        public void RaiseOpenAdLoadedEvent(AdData data) => AdsCallbackHub.Raise(OnOpenAdLoadedEvent, data, "OnOpenAdLoadedEvent");
        public void RaiseOpenAdLoadedFailedEvent(AdData data) => AdsCallbackHub.Raise(OnOpenAdLoadedFailedEvent, data, "OnOpenAdLoadedFailedEvent");
        public void RaiseOpenAdDisplayedEvent(AdData data) => AdsCallbackHub.Raise(OnOpenAdDisplayedEvent, data, "OnOpenAdDisplayedEvent");
        public void RaiseOpenAdFailedToDisplayEvent(AdData data) => AdsCallbackHub.Raise(OnOpenAdFailedToDisplayEvent, data, "OnOpenAdFailedToDisplayEvent");
        public void RaiseOpenAdClickedEvent(AdData data) => AdsCallbackHub.Raise(OnOpenAdClickedEvent, data, "OnOpenAdClickedEvent");
        public void RaiseOpenAdPaidEvent(AdData data) => AdsCallbackHub.Raise(OnOpenAdPaidEvent, data, "OnOpenAdPaidEvent");
        public void RaiseOpenAdPaidRealTimeEvent(AdData data) => AdsCallbackHub.Raise(OnOpenAdPaidRealTimeEvent, data, "OnOpenAdPaidRealTimeEvent");
        public void RaiseOpenAdClosedEvent(AdData data) => AdsCallbackHub.Raise(OnOpenAdClosedEvent, data, "OnOpenAdClosedEvent");
        public void RaiseOpenAdDisplayBeginEvent(AdData data) => AdsCallbackHub.Raise(OnOpenAdDisplayBeginEvent, data, "OnOpenAdDisplayBeginEvent");
    }

    /// <summary>
    /// Interstitial events; the request event carries no record, while the others pass the `AdData`
    /// they are about.
    /// </summary>
    internal sealed class InterstitialGroup
    {
        public Action? OnInterstitialRequested;
        public Action<AdData>? OnInterstitialLoadedEvent;
        public Action<AdData>? OnInterstitialLoadedFailedEvent;
        public Action<AdData>? OnInterstitialDisplayedEvent;
        public Action<AdData>? OnInterstitialFailedToDisplayEvent;
        public Action<AdData>? OnInterstitialClickedEvent;
        public Action<AdData>? OnInterstitialPaidEvent;
        /// <summary>
        /// `MediationInterstitial` raises this directly from the revenue report, after copying the
        /// revenue into the record, so listeners can already read the amount but may be running off
        /// the main thread.
        /// </summary>
        public Action<AdData>? OnInterstitialPaidRealTimeEvent;
        public Action<AdData>? OnInterstitialClosedEvent;
        public Action<AdData>? OnInterstitialDisplayBeginEvent;
        public void RaiseInterstitialRequested() => AdsCallbackHub.Raise(OnInterstitialRequested, "OnInterstitialRequested");
        public void RaiseInterstitialLoadedEvent(AdData data) => AdsCallbackHub.Raise(OnInterstitialLoadedEvent, data, "OnInterstitialLoadedEvent");
        public void RaiseInterstitialLoadedFailedEvent(AdData data) => AdsCallbackHub.Raise(OnInterstitialLoadedFailedEvent, data, "OnInterstitialLoadedFailedEvent");
        public void RaiseInterstitialDisplayedEvent(AdData data) => AdsCallbackHub.Raise(OnInterstitialDisplayedEvent, data, "OnInterstitialDisplayedEvent");
        public void RaiseInterstitialFailedToDisplayEvent(AdData data) => AdsCallbackHub.Raise(OnInterstitialFailedToDisplayEvent, data, "OnInterstitialFailedToDisplayEvent");
        public void RaiseInterstitialClickedEvent(AdData data) => AdsCallbackHub.Raise(OnInterstitialClickedEvent, data, "OnInterstitialClickedEvent");
        public void RaiseInterstitialPaidEvent(AdData data) => AdsCallbackHub.Raise(OnInterstitialPaidEvent, data, "OnInterstitialPaidEvent");
        public void RaiseInterstitialPaidRealTimeEvent(AdData data) => AdsCallbackHub.Raise(OnInterstitialPaidRealTimeEvent, data, "OnInterstitialPaidRealTimeEvent");
        public void RaiseInterstitialClosedEvent(AdData data) => AdsCallbackHub.Raise(OnInterstitialClosedEvent, data, "OnInterstitialClosedEvent");
        public void RaiseInterstitialDisplayBeginEvent(AdData data) => AdsCallbackHub.Raise(OnInterstitialDisplayBeginEvent, data, "OnInterstitialDisplayBeginEvent");
    }

    /// <summary>
    /// Rewarded events. This group adds a complete event that the other formats lack, kept separate
    /// from the closed event.
    /// </summary>
    internal sealed class RewardedGroup
    {
        public Action? OnRewardedAdRequested;
        public Action<AdData>? OnRewardedLoadedEvent;
        public Action<AdData>? OnRewardedLoadedFailedEvent;
        public Action<AdData>? OnRewardedDisplayedEvent;
        public Action<AdData>? OnRewardedFailedToDisplayEvent;
        public Action<AdData>? OnRewardedClickedEvent;
        public Action<AdData>? OnRewardedPaidEvent;
        /// <summary>
        /// `MediationRewarded` raises this from the revenue report for the record on screen, on the
        /// reporting thread; a report that does not match that record raises nothing.
        /// </summary>
        public Action<AdData>? OnRewardedPaidRealTimeEvent;
        public Action<AdData>? OnRewardedClosedEvent;
        public Action<AdData>? OnRewardedCompleteEvent;
        public Action<AdData>? OnRewardedDisplayBeginEvent;
        public void RaiseRewardedAdRequested() => AdsCallbackHub.Raise(OnRewardedAdRequested, "OnRewardedAdRequested");
        public void RaiseRewardedLoadedEvent(AdData data) => AdsCallbackHub.Raise(OnRewardedLoadedEvent, data, "OnRewardedLoadedEvent");
        public void RaiseRewardedLoadedFailedEvent(AdData data) => AdsCallbackHub.Raise(OnRewardedLoadedFailedEvent, data, "OnRewardedLoadedFailedEvent");
        public void RaiseRewardedDisplayedEvent(AdData data) => AdsCallbackHub.Raise(OnRewardedDisplayedEvent, data, "OnRewardedDisplayedEvent");
        public void RaiseRewardedFailedToDisplayEvent(AdData data) => AdsCallbackHub.Raise(OnRewardedFailedToDisplayEvent, data, "OnRewardedFailedToDisplayEvent");
        public void RaiseRewardedClickedEvent(AdData data) => AdsCallbackHub.Raise(OnRewardedClickedEvent, data, "OnRewardedClickedEvent");
        public void RaiseRewardedPaidEvent(AdData data) => AdsCallbackHub.Raise(OnRewardedPaidEvent, data, "OnRewardedPaidEvent");
        public void RaiseRewardedPaidRealTimeEvent(AdData data) => AdsCallbackHub.Raise(OnRewardedPaidRealTimeEvent, data, "OnRewardedPaidRealTimeEvent");
        public void RaiseRewardedClosedEvent(AdData data) => AdsCallbackHub.Raise(OnRewardedClosedEvent, data, "OnRewardedClosedEvent");
        public void RaiseRewardedCompleteEvent(AdData data) => AdsCallbackHub.Raise(OnRewardedCompleteEvent, data, "OnRewardedCompleteEvent");
        public void RaiseRewardedDisplayBeginEvent(AdData data) => AdsCallbackHub.Raise(OnRewardedDisplayBeginEvent, data, "OnRewardedDisplayBeginEvent");
    }

    /// <summary>
    /// Events that belong to no single ad record, so they pass a bool instead of an `AdData`.
    /// </summary>
    internal sealed class CommonGroup
    {
        public Action<bool>? OnToggleLoading;
        public Action<bool>? OnManagerInitialized;
        public Action<bool>? OnFullScreenAdShown;
        /// <summary>
        /// The generic `Raise` is used here with a bool, so these events get the same isolation
        /// between listeners as the ad events.
        /// </summary>
        public void RaiseToggleLoading(bool value) => AdsCallbackHub.Raise(OnToggleLoading, value, "OnToggleLoading");
        public void RaiseFullScreenAdShown(bool value) => AdsCallbackHub.Raise(OnFullScreenAdShown, value, "OnFullScreenAdShown");
        public void RaiseManagerInitialized(bool value) => AdsCallbackHub.Raise(OnManagerInitialized, value, "OnManagerInitialized");
    }
}
