/*
 * Connects the ad hub's events to analytics and attribution. Subscribe attaches one handler per
 * event, and most handlers build a parameter list and pass it straight to Send. Paid events take a
 * longer path: Paid copies the record, LogPaid runs on the main thread and reports the revenue,
 * and Count then advances a stored counter for interstitial and rewarded ads. The context supplies
 * the hub, the service links, the dispatcher and the preferences, so the tracker itself keeps no
 * other state. The context's hub must exist before Subscribe runs.
 */
using System.Globalization;
using Kiln;
using TovelGames.TovelAdsManager.API;

namespace TovelGames.TovelAdsManager.Tracking;

/// <summary>
/// The ad tracking of one running game. Revenue events may arrive on the ad network's thread: the record is
/// copied there and the reports go out from the main thread, where the analytics and attribution services live.
/// </summary>
internal sealed class AdsTracker
{
    readonly AdsContext ctx;

    public AdsTracker(AdsContext ctx) { this.ctx = ctx; }

    AdServiceLinks Links => ctx.Links;

    /// <summary>
    /// Call once per context: handlers are added with no matching removal, so a second call would
    /// send each event twice. Initialize guards this by checking whether the context already has a
    /// tracker.
    /// </summary>
    public void Subscribe(bool realTime)
    {
        var h = ctx.Hub;
        h.Banner.OnBannerRequested += () => Requested(AdFormat.Banner);
        h.OpenAd.OnOpenAdRequested += () => Requested(AdFormat.OpenAd);
        h.Interstitial.OnInterstitialRequested += () => Requested(AdFormat.Interstitial);
        h.Rewarded.OnRewardedAdRequested += () => Requested(AdFormat.Rewarded);

        h.Banner.OnBannerLoadedFailedEvent += ErrorLoad;
        h.OpenAd.OnOpenAdLoadedFailedEvent += ErrorLoad;
        h.Interstitial.OnInterstitialLoadedFailedEvent += ErrorLoad;
        h.Rewarded.OnRewardedLoadedFailedEvent += ErrorLoad;

        h.Banner.OnBannerFailedToDisplayEvent += ErrorShow;
        h.OpenAd.OnOpenAdFailedToDisplayEvent += ErrorShow;
        h.Interstitial.OnInterstitialFailedToDisplayEvent += ErrorShow;
        h.Rewarded.OnRewardedFailedToDisplayEvent += ErrorShow;

        h.Banner.OnBannerClickedEvent += Click;
        h.OpenAd.OnOpenAdClickedEvent += Click;
        h.Interstitial.OnInterstitialClickedEvent += Click;
        h.Rewarded.OnRewardedClickedEvent += Click;

        h.Rewarded.OnRewardedCompleteEvent += RewardCompletion;

        h.Banner.OnBannerPaidEvent += d => Paid(d, AdsTrackingName.paid_ad_banner, null);
        // The paid handlers are held in variables so that either branch below attaches the same
        // ones. A null counter key means the format is not counted, as for banner and open ads.
        Action<AdData> open = d => Paid(d, AdsTrackingName.paid_ad_open_ads, null);
        Action<AdData> inter = d => Paid(d, AdsTrackingName.paid_ad_interstitial, HandleTovelAdsManagerTrackingEvent.InterAdClosedTotal);
        Action<AdData> rewarded = d => Paid(d, AdsTrackingName.paid_ad_rewarded, HandleTovelAdsManagerTrackingEvent.RewardAdClosedTotal);
        // Only one set of paid events is attached, because listening to both could report one
        // impression twice. Banner has a single paid event and ignores this choice.
        if (realTime)
        {
            h.OpenAd.OnOpenAdPaidRealTimeEvent += open;
            h.Interstitial.OnInterstitialPaidRealTimeEvent += inter;
            h.Rewarded.OnRewardedPaidRealTimeEvent += rewarded;
        }
        else
        {
            h.OpenAd.OnOpenAdPaidEvent += open;
            h.Interstitial.OnInterstitialPaidEvent += inter;
            h.Rewarded.OnRewardedPaidEvent += rewarded;
        }
    }

    /// <summary>
    /// An exception from the analytics link is logged and swallowed here, so it reaches neither the
    /// ad event's caller nor the steps that follow, such as attribution and counting in LogPaid.
    /// </summary>
    void Send(string name, List<Parameter>? parameters)
    {
        try { Links.LogEvent(name, parameters); }
        catch (Exception ex) { Log.Exception("Ad analytics event " + name, ex); }
    }

    void Requested(AdFormat format)
    {
        string? name = format switch
        {
            AdFormat.Banner => AdsTrackingName.requested_ad_banner,
            AdFormat.OpenAd => AdsTrackingName.requested_ad_open_ads,
            AdFormat.Interstitial => AdsTrackingName.requested_ad_interstitial,
            AdFormat.Rewarded => AdsTrackingName.requested_ad_rewarded,
            _ => null,
        };
        if (name != null) Send(name, null);
    }

    void ErrorLoad(AdData d)
    {
        // Load errors report a fixed code per format in place of the placement id, so an
        // interstitial failure is sent as "300" whatever its PlacementID. Formats without a code
        // keep their own id.
        string placement = d.AdFormat switch
        {
            AdFormat.Banner or AdFormat.CollasibleBanner => "100",
            AdFormat.OpenAd => "400",
            AdFormat.Interstitial => "300",
            AdFormat.Rewarded => "200",
            _ => d.PlacementID,
        };
        // A null reason becomes an empty string and a long one keeps its first 100 characters, so
        // 130 characters are sent as 100.
        string reason = HandleTovelAdsManagerTrackingEvent.LimitStringLength(d.ErrorReason, 100);
        Send(AdsTrackingName.ad_error_load, new List<Parameter>
        {
            new(AdsTrackingParam.error_reason, reason),
            new(AdsTrackingParam.ad_unit_id, d.AdID ?? ""),
            new(AdsTrackingParam.placement_id, placement),
        });
        Log.Info("Load Reward error " + placement + " " + reason);
    }

    /// <summary>
    /// Unlike a load error, a show error carries the record's own placement id.
    /// </summary>
    void ErrorShow(AdData d) => Send(AdsTrackingName.ad_error_show, new List<Parameter>
    {
        new(AdsTrackingParam.error_reason, HandleTovelAdsManagerTrackingEvent.LimitStringLength(d.ErrorReason, 100)),
        new(AdsTrackingParam.ad_unit_id, d.AdID ?? ""),
        new(AdsTrackingParam.placement_id, d.PlacementID),
    });

    void RewardCompletion(AdData d) => Send(AdsTrackingName.ad_reward_completion, new List<Parameter>
    {
        new(AdsTrackingParam.ad_unit_id, d.AdID ?? ""),
        new(AdsTrackingParam.placement_id, d.PlacementID),
    });

    void Click(AdData d) => Send(AdsTrackingName.ad_click_custom, new List<Parameter>
    {
        new(AdsTrackingParam.ad_unit_id, d.AdID ?? ""),
        new(AdsTrackingParam.placement_id, d.PlacementID),
        new(AdsTrackingParam.ad_format, HandleTovelAdsManagerTrackingEvent.ConverAdFormatToParamValue(d.AdFormat) ?? ""),
    });

    /// <summary>A paid impression, on whatever thread reported it; the reports themselves go out on the main thread.</summary>
    void Paid(AdData d, string eventName, string? counterKey)
    {
        // The copy is taken before the thread check, while the event is still being raised, so the
        // queued report does not depend on the caller's record. LogPaid may therefore write to its
        // argument.
        var snapshot = d.Snapshot();
        // On the main thread the report goes out at once; from another thread it waits in the
        // dispatcher's queue, so its order against main-thread reports is not fixed.
        if (ctx.Engine.IsCurrent) LogPaid(snapshot, eventName, counterKey);
        else ctx.Dispatcher.Enqueue(() => LogPaid(snapshot, eventName, counterKey));
    }

    void LogPaid(AdData d, string eventName, string? counterKey)
    {
        if (string.IsNullOrEmpty(d.RevenueBoosterCheck)) d.RevenueBoosterCheck = "false";
        // An error figure must not reach any report, the paid-impression event included.
        if (d.RevenueMicros < 0)
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Mediation ad revenue for placement {0} returned {1} due to an error.", d.PlacementID, d.RevenueMicros));
        else
        {
            // Sent for every revenue source, zero revenue included, since only negative figures
            // are turned away above.
            Send(eventName, new List<Parameter>
            {
                new(AdsTrackingParam.placement_id, d.PlacementID),
                new(AdsTrackingParam.ad_unit_id, d.AdID ?? ""),
                new(AdsTrackingParam.precision_type, d.PrecisionType ?? ""),
                new(AdsTrackingParam.revenue_micros, d.RevenueMicros),
                new(AdsTrackingParam.ad_source_id, d.AdSourceID),
                new(AdsTrackingParam.ad_source_name, d.AdSourceName),
                new(AdsTrackingParam.loading_time, d.LoadTime),
                new(AdsTrackingParam.revenue_init, d.RevenueInitMicros),
                new(AdsTrackingParam.revenue_source, d.RevenueSource),
                new(AdsTrackingParam.sdk_type, d.SdkType),
                new(AdsTrackingParam.revenue_booster_check, "false"),
            });
            RevenueToAnalyticsAndAttribution(d);
        }
        // Stands outside the revenue check, so an impression with an error figure still advances
        // the counter although its revenue is not reported.
        if (counterKey != null) Count(counterKey);
    }

    /// <summary>
    /// Reports one impression's revenue twice: as an ad_impression event, only when the source is
    /// exactly "Mediation", and to attribution for any source. The caller has already turned away
    /// negative revenue.
    /// </summary>
    void RevenueToAnalyticsAndAttribution(AdData d)
    {
        // Micros are millionths of the currency unit, so 2500 becomes 0.0025. The d suffix forces
        // floating-point division; whole-number division would drop the fraction.
        double value = d.RevenueMicros / 1_000_000d;
        string format = d.AdFormat.ToString();
        if (d.RevenueSource == "Mediation")
            Send(AdsTrackingName.ad_impression, new List<Parameter>
            {
                new(AdsTrackingParam.ad_platform, "Mediation"),
                new("ad_source", d.AdSourceName),
                new("ad_unit_name", d.AdSourceID),
                new(AdsTrackingParam.ad_format, format),
                new(AdsTrackingParam.value, value),
                new(AdsTrackingParam.currency, "USD"),
            });
        var a = new AttributionAdData
        {
            RevenueSource = d.AdSourceName,
            RevenueMicros = d.RevenueMicros,
            PrecisionType = d.PrecisionType ?? "",
            PlacementID = d.PlacementID,
            AdUnitID = d.AdID ?? "",
            AdFormat = format,
        };
        var details = new Dictionary<string, string>
        {
            ["ad_unit_id"] = a.AdUnitID,
            ["precision_type"] = a.PrecisionType,
            ["ad_format"] = a.AdFormat,
            ["revenue_source"] = a.RevenueSource,
            ["placement"] = a.PlacementID,
        };
        // Has its own catch because this call does not pass through Send; a failure here must not
        // stop the counting that follows in LogPaid.
        try { Links.TrackRevenueMediation(a.RevenueMicros / 1_000_000d, "USD", "", details); }
        catch (Exception ex) { Log.Exception("Ad revenue to attribution", ex); }
    }

    /// <summary>
    /// Adds one to the total stored in preferences under the key, starting from 0 when none is
    /// stored. It runs from LogPaid on the main thread, which keeps the read and the write from
    /// interleaving with another count.
    /// </summary>
    void Count(string key)
    {
        var prefs = ctx.Engine.Prefs;
        int count = prefs.GetInt(key, 0) + 1;
        prefs.SetInt(key, count);
        bool inter = key == HandleTovelAdsManagerTrackingEvent.InterAdClosedTotal;
        // The numbered event goes out only at counts 5, 10, 15 and 20; the plain event below goes
        // out at every count. Count 10 for interstitials sends Camp_InterClose_10 and then
        // InterClose with "10", while count 25 sends only InterClose.
        if (count <= 20 && count % 5 == 0)
            Send(string.Format(CultureInfo.InvariantCulture, inter ? "Camp_InterClose_{0}" : "Camp_RewardedComplete_{0}", count), null);
        Send(inter ? "InterClose" : "RewardedComplete", new List<Parameter> { new("count", count.ToString(CultureInfo.InvariantCulture)) });
    }
}
