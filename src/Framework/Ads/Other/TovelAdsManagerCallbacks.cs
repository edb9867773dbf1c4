/*
 * Gives listeners static events, grouped by ad format plus a common group, in front of the running
 * engine's AdsCallbackHub. No handler is stored here: each subscribe or unsubscribe looks up
 * AdsContext.Current at that moment and passes the handler to the member of the same name in the
 * matching hub group. A handler therefore belongs to the engine that was current when it was
 * added, and has to be removed while that engine is still current. The accessors only add and
 * remove; raising goes through the hub.
 */
namespace TovelGames.TovelAdsManager.API;

/// <summary>
/// The ad library's event hub. Every event is raised on the main thread except the three "PaidRealTime" events,
/// which come at once on the ad network's thread (their listeners must not touch the engine there). Subscribe
/// on the main thread: the events belong to the running game.
/// </summary>
public static class TovelAdsManagerCallbacks
{
    /// <summary>
    /// Unlike the three full-screen groups, banners have no display-begin event and no real-time
    /// paid event.
    /// </summary>
    public static class Banner
    {
        /// <summary>
        /// Looked up on every access on purpose: a group cached in a static field would keep
        /// pointing at the first engine's hub, and handlers added under a later engine would never
        /// reach that engine's events.
        /// </summary>
        static AdsCallbackHub.BannerGroup H => AdsContext.Current.Hub.Banner;
        /// <summary>
        /// The request events carry no AdData, so a handler learns the format only from the group
        /// it subscribed to.
        /// </summary>
        public static event Action? OnBannerRequested { add => H.OnBannerRequested += value; remove => H.OnBannerRequested -= value; }
        public static event Action<AdData>? OnBannerLoadedEvent { add => H.OnBannerLoadedEvent += value; remove => H.OnBannerLoadedEvent -= value; }
        /// <summary>
        /// Success and failure share one delegate type. A method subscribed to both cannot tell
        /// them apart by signature, so use separate handlers where the difference matters.
        /// </summary>
        public static event Action<AdData>? OnBannerLoadedFailedEvent { add => H.OnBannerLoadedFailedEvent += value; remove => H.OnBannerLoadedFailedEvent -= value; }
        public static event Action<AdData>? OnBannerDisplayedEvent { add => H.OnBannerDisplayedEvent += value; remove => H.OnBannerDisplayedEvent -= value; }
        public static event Action<AdData>? OnBannerFailedToDisplayEvent { add => H.OnBannerFailedToDisplayEvent += value; remove => H.OnBannerFailedToDisplayEvent -= value; }
        /// <summary>
        /// Removal needs a delegate equal to the one added. Keep a lambda in a field if it has to
        /// be unsubscribed later, because writing the same lambda again creates a different
        /// delegate.
        /// </summary>
        public static event Action<AdData>? OnBannerClickedEvent { add => H.OnBannerClickedEvent += value; remove => H.OnBannerClickedEvent -= value; }
        /// <summary>
        /// The only paid event for banners, so revenue listeners need no thread hand-over here.
        /// </summary>
        public static event Action<AdData>? OnBannerPaidEvent { add => H.OnBannerPaidEvent += value; remove => H.OnBannerPaidEvent -= value; }
        public static event Action<AdData>? OnBannerClosedEvent { add => H.OnBannerClosedEvent += value; remove => H.OnBannerClosedEvent -= value; }
    }

    /// <summary>
    /// Has the same ten events as the interstitial group, so a listener for one can be carried over
    /// to the other by name.
    /// </summary>
    public static class OpenAd
    {
        static AdsCallbackHub.OpenAdGroup H => AdsContext.Current.Hub.OpenAd;
        public static event Action? OnOpenAdRequested { add => H.OnOpenAdRequested += value; remove => H.OnOpenAdRequested -= value; }
        public static event Action<AdData>? OnOpenAdLoadedEvent { add => H.OnOpenAdLoadedEvent += value; remove => H.OnOpenAdLoadedEvent -= value; }
        public static event Action<AdData>? OnOpenAdLoadedFailedEvent { add => H.OnOpenAdLoadedFailedEvent += value; remove => H.OnOpenAdLoadedFailedEvent -= value; }
        public static event Action<AdData>? OnOpenAdDisplayedEvent { add => H.OnOpenAdDisplayedEvent += value; remove => H.OnOpenAdDisplayedEvent -= value; }
        public static event Action<AdData>? OnOpenAdFailedToDisplayEvent { add => H.OnOpenAdFailedToDisplayEvent += value; remove => H.OnOpenAdFailedToDisplayEvent -= value; }
        public static event Action<AdData>? OnOpenAdClickedEvent { add => H.OnOpenAdClickedEvent += value; remove => H.OnOpenAdClickedEvent -= value; }
        public static event Action<AdData>? OnOpenAdPaidEvent { add => H.OnOpenAdPaidEvent += value; remove => H.OnOpenAdPaidEvent -= value; }
        /// <summary>
        /// Handlers here run off the main thread, where ThreadDispatcher.ExecuteOnMainThread
        /// throws. To reach the engine, get a dispatcher with ThreadDispatcher.For while
        /// subscribing, keep it, and call its Enqueue from the handler.
        /// </summary>
        public static event Action<AdData>? OnOpenAdPaidRealTimeEvent { add => H.OnOpenAdPaidRealTimeEvent += value; remove => H.OnOpenAdPaidRealTimeEvent -= value; }
        public static event Action<AdData>? OnOpenAdClosedEvent { add => H.OnOpenAdClosedEvent += value; remove => H.OnOpenAdClosedEvent -= value; }
        public static event Action<AdData>? OnOpenAdDisplayBeginEvent { add => H.OnOpenAdDisplayBeginEvent += value; remove => H.OnOpenAdDisplayBeginEvent -= value; }
    }

    public static class Interstitial
    {
        /// <summary>
        /// Goes through AdsContext.Current, which is for the main thread only, so a real-time
        /// handler must not add or remove subscriptions itself.
        /// </summary>
        static AdsCallbackHub.InterstitialGroup H => AdsContext.Current.Hub.Interstitial;
        public static event Action? OnInterstitialRequested { add => H.OnInterstitialRequested += value; remove => H.OnInterstitialRequested -= value; }
        public static event Action<AdData>? OnInterstitialLoadedEvent { add => H.OnInterstitialLoadedEvent += value; remove => H.OnInterstitialLoadedEvent -= value; }
        public static event Action<AdData>? OnInterstitialLoadedFailedEvent { add => H.OnInterstitialLoadedFailedEvent += value; remove => H.OnInterstitialLoadedFailedEvent -= value; }
        public static event Action<AdData>? OnInterstitialDisplayedEvent { add => H.OnInterstitialDisplayedEvent += value; remove => H.OnInterstitialDisplayedEvent -= value; }
        public static event Action<AdData>? OnInterstitialFailedToDisplayEvent { add => H.OnInterstitialFailedToDisplayEvent += value; remove => H.OnInterstitialFailedToDisplayEvent -= value; }
        public static event Action<AdData>? OnInterstitialClickedEvent { add => H.OnInterstitialClickedEvent += value; remove => H.OnInterstitialClickedEvent -= value; }
        public static event Action<AdData>? OnInterstitialPaidEvent { add => H.OnInterstitialPaidEvent += value; remove => H.OnInterstitialPaidEvent -= value; }
        /// <summary>
        /// Data this handler shares with main-thread code needs its own synchronization. Listeners
        /// that can wait for the main thread avoid that by using OnInterstitialPaidEvent.
        /// </summary>
        public static event Action<AdData>? OnInterstitialPaidRealTimeEvent { add => H.OnInterstitialPaidRealTimeEvent += value; remove => H.OnInterstitialPaidRealTimeEvent -= value; }
        public static event Action<AdData>? OnInterstitialClosedEvent { add => H.OnInterstitialClosedEvent += value; remove => H.OnInterstitialClosedEvent -= value; }
        public static event Action<AdData>? OnInterstitialDisplayBeginEvent { add => H.OnInterstitialDisplayBeginEvent += value; remove => H.OnInterstitialDisplayBeginEvent -= value; }
    }

    /// <summary>
    /// Matches the other full-screen groups, with one event more for completion.
    /// </summary>
    public static class Rewarded
    {
        static AdsCallbackHub.RewardedGroup H => AdsContext.Current.Hub.Rewarded;
        public static event Action? OnRewardedAdRequested { add => H.OnRewardedAdRequested += value; remove => H.OnRewardedAdRequested -= value; }
        public static event Action<AdData>? OnRewardedLoadedEvent { add => H.OnRewardedLoadedEvent += value; remove => H.OnRewardedLoadedEvent -= value; }
        public static event Action<AdData>? OnRewardedLoadedFailedEvent { add => H.OnRewardedLoadedFailedEvent += value; remove => H.OnRewardedLoadedFailedEvent -= value; }
        public static event Action<AdData>? OnRewardedDisplayedEvent { add => H.OnRewardedDisplayedEvent += value; remove => H.OnRewardedDisplayedEvent -= value; }
        public static event Action<AdData>? OnRewardedFailedToDisplayEvent { add => H.OnRewardedFailedToDisplayEvent += value; remove => H.OnRewardedFailedToDisplayEvent -= value; }
        public static event Action<AdData>? OnRewardedClickedEvent { add => H.OnRewardedClickedEvent += value; remove => H.OnRewardedClickedEvent -= value; }
        public static event Action<AdData>? OnRewardedPaidEvent { add => H.OnRewardedPaidEvent += value; remove => H.OnRewardedPaidEvent -= value; }
        /// <summary>
        /// An action queued from here through a kept dispatcher runs on the main thread in queue
        /// order, so several payments arrive there in the order they were enqueued.
        /// </summary>
        public static event Action<AdData>? OnRewardedPaidRealTimeEvent { add => H.OnRewardedPaidRealTimeEvent += value; remove => H.OnRewardedPaidRealTimeEvent -= value; }
        public static event Action<AdData>? OnRewardedClosedEvent { add => H.OnRewardedClosedEvent += value; remove => H.OnRewardedClosedEvent -= value; }
        /// <summary>
        /// Completion is reported apart from closing. Code that depends on the ad having been
        /// completed should listen here and not infer it from OnRewardedClosedEvent.
        /// </summary>
        public static event Action<AdData>? OnRewardedCompleteEvent { add => H.OnRewardedCompleteEvent += value; remove => H.OnRewardedCompleteEvent -= value; }
        public static event Action<AdData>? OnRewardedDisplayBeginEvent { add => H.OnRewardedDisplayBeginEvent += value; remove => H.OnRewardedDisplayBeginEvent -= value; }
    }

    /// <summary>
    /// These events concern the library as a whole and pass a bool instead of AdData.
    /// </summary>
    public static class Common
    {
        static AdsCallbackHub.CommonGroup H => AdsContext.Current.Hub.Common;
        public static event Action<bool>? OnToggleLoading { add => H.OnToggleLoading += value; remove => H.OnToggleLoading -= value; }
        /// <summary>
        /// Subscribing only hands the handler to the hub; this accessor does not report the present
        /// state. Subscribe before the manager initializes if the result must not be missed.
        /// </summary>
        public static event Action<bool>? OnManagerInitialized { add => H.OnManagerInitialized += value; remove => H.OnManagerInitialized -= value; }
        /// <summary>True when a full-screen ad (interstitial, rewarded, app-open) comes on screen, false when the last one goes.</summary>
        public static event Action<bool>? OnFullScreenAdShown { add => H.OnFullScreenAdShown += value; remove => H.OnFullScreenAdShown -= value; }
    }
}
