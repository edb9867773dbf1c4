namespace Kiln.Services.Local;

/// <summary>
/// Everything the demo ad network can be told: per format its fill rate, latency, no-fill error and revenue;
/// the behaviour preset; offline; the consent geography; how long ads play. Read from
/// <c>assets/Ads/DemoAdNetwork.json</c>; tests build their own.
/// </summary>
public sealed class DemoAdNetworkSettings
{
    public const string AssetPath = "Ads/DemoAdNetwork";

    public DemoAdBehaviour Behaviour = DemoAdBehaviour.Normal;
    /// <summary>Every load and the consent form fail with a network error.</summary>
    public bool Offline;
    public AdConsentGeography Geography = AdConsentGeography.Other;
    /// <summary>Name the consent dialog speaks of.</summary>
    public string AppName = "this app";
    /// <summary>Seconds from <c>Initialize</c> to the initialised notification (the consent dialog comes on top).</summary>
    public DemoAdRange InitLatency = new(0.4f, 1.0f);
    /// <summary>Latencies are multiplied by this under <see cref="DemoAdBehaviour.Slow"/>.</summary>
    public float SlowFactor = 5f;
    public int NetworkErrorCode = 2001;
    public string NetworkErrorMessage = "Network error: the internet connection appears to be offline";
    /// <summary>Share of shows that fail to display (0 in normal play).</summary>
    public float DisplayFailRate;
    /// <summary>Share of impressions whose revenue the network cannot work out and reports as negative.</summary>
    public float RevenueErrorRate;

    /// <summary>Shown ads play their seeded length and close themselves; null: only headless.</summary>
    public bool? AutoClose;
    /// <summary>Seconds before an interstitial's close button appears.</summary>
    public float InterstitialCloseDelay = 3f;
    /// <summary>Seconds an interstitial stays up when it closes itself.</summary>
    public DemoAdRange InterstitialAutoLength = new(4f, 6.5f);
    /// <summary>Seconds of a rewarded video.</summary>
    public float RewardedLength = 5f;
    /// <summary>Chance that a rewarded video closing itself is closed early, giving up the reward.</summary>
    public float RewardedEarlyCloseChance = 0.1f;
    /// <summary>Seconds after the close that a late reward notification may come (below the half second callers wait).</summary>
    public DemoAdRange RewardLateBy = new(0.05f, 0.35f);
    public string RewardLabel = "reward";
    public int RewardAmount = 1;
    /// <summary>Seconds before the "continue" button of an app-open ad may be used.</summary>
    public float AppOpenCloseDelay = 1f;
    public DemoAdRange AppOpenAutoLength = new(2f, 3.5f);
    /// <summary>Seconds between the creatives of an auto-refreshing banner.</summary>
    public float BannerRefreshSeconds = 30f;
    /// <summary>Seconds a collapsible banner stays open when it collapses itself.</summary>
    public float CollapsibleAutoCollapse = 4f;
    /// <summary>Seconds the consent dialog waits before answering itself.</summary>
    public float ConsentAutoAnswer = 1f;

    public DemoAdFormatSettings Banner = new()
    {
        FillRate = 0.95f, LoadLatency = new(0.3f, 0.9f), RevenueMin = 0.0002, RevenueMax = 0.0012,
        Networks = new() { "Demo Exchange", "Brightleaf Ads" },
    };
    public DemoAdFormatSettings Interstitial = new()
    {
        FillRate = 0.9f, LoadLatency = new(0.5f, 1.6f), RevenueMin = 0.004, RevenueMax = 0.02,
        Networks = new() { "Demo Exchange", "Brightleaf Ads", "Harbourlight Media" },
    };
    public DemoAdFormatSettings Rewarded = new()
    {
        FillRate = 0.9f, LoadLatency = new(0.6f, 1.8f), RevenueMin = 0.008, RevenueMax = 0.035,
        Networks = new() { "Demo Exchange", "Harbourlight Media" },
    };
    public DemoAdFormatSettings AppOpen = new()
    {
        FillRate = 0.85f, LoadLatency = new(0.4f, 1.2f), RevenueMin = 0.003, RevenueMax = 0.012,
        Networks = new() { "Demo Exchange" },
    };

    public DemoAdFormatSettings For(AdUnitFormat format) => format switch
    {
        AdUnitFormat.Banner => Banner,
        AdUnitFormat.Interstitial => Interstitial,
        AdUnitFormat.Rewarded => Rewarded,
        _ => AppOpen,
    };

    /// <summary>The shipped settings, or the built-in ones (with a log line) when the file is missing or unreadable.</summary>
    public static DemoAdNetworkSettings Load(string path = AssetPath)
    {
        var loaded = Assets.Load<DemoAdNetworkSettings>(path);
        if (loaded == null)
        {
            Log.Warning($"Demo ad network: no settings at '{path}'; using the built-in ones");
            return new DemoAdNetworkSettings();
        }
        // The cached asset stays read-only; each network gets its own checked copy.
        return loaded.Clone().Checked();
    }

    public DemoAdNetworkSettings Clone()
    {
        var c = (DemoAdNetworkSettings)MemberwiseClone();
        c.InitLatency = (InitLatency ?? new DemoAdRange()).Clone();
        c.InterstitialAutoLength = (InterstitialAutoLength ?? new DemoAdRange()).Clone();
        c.RewardLateBy = (RewardLateBy ?? new DemoAdRange()).Clone();
        c.AppOpenAutoLength = (AppOpenAutoLength ?? new DemoAdRange()).Clone();
        c.Banner = (Banner ?? new DemoAdFormatSettings()).Clone();
        c.Interstitial = (Interstitial ?? new DemoAdFormatSettings()).Clone();
        c.Rewarded = (Rewarded ?? new DemoAdFormatSettings()).Clone();
        c.AppOpen = (AppOpen ?? new DemoAdFormatSettings()).Clone();
        return c;
    }

    /// <summary>Puts out-of-range values back in range, saying so, so a hand-edited file cannot break the network.</summary>
    public DemoAdNetworkSettings Checked()
    {
        InitLatency = Range(InitLatency, "InitLatency");
        InterstitialAutoLength = Range(InterstitialAutoLength, "InterstitialAutoLength");
        RewardLateBy = Range(RewardLateBy, "RewardLateBy");
        if (RewardLateBy.Max > 0.45f)
        {
            Log.Warning("Demo ad network: RewardLateBy above 0.45 s would outlast the wait for a late reward; capped");
            RewardLateBy.Max = 0.45f;
            RewardLateBy.Min = MathF.Min(RewardLateBy.Min, RewardLateBy.Max);
        }
        AppOpenAutoLength = Range(AppOpenAutoLength, "AppOpenAutoLength");
        SlowFactor = Positive(SlowFactor, 5f, "SlowFactor");
        RewardedLength = Positive(RewardedLength, 5f, "RewardedLength");
        BannerRefreshSeconds = Positive(BannerRefreshSeconds, 30f, "BannerRefreshSeconds");
        InterstitialCloseDelay = MathF.Max(0f, InterstitialCloseDelay);
        AppOpenCloseDelay = MathF.Max(0f, AppOpenCloseDelay);
        DisplayFailRate = Math.Clamp(DisplayFailRate, 0f, 1f);
        RevenueErrorRate = Math.Clamp(RevenueErrorRate, 0f, 1f);
        RewardedEarlyCloseChance = Math.Clamp(RewardedEarlyCloseChance, 0f, 1f);
        AppName ??= "this app";
        RewardLabel ??= "reward";
        NetworkErrorMessage ??= "Network error";
        foreach (var (name, f) in new[] { ("Banner", Banner), ("Interstitial", Interstitial), ("Rewarded", Rewarded), ("AppOpen", AppOpen) })
        {
            if (f.FillRate is < 0f or > 1f || float.IsNaN(f.FillRate))
            {
                Log.Warning($"Demo ad network: {name} fill rate {f.FillRate} is not between 0 and 1; clamped");
                f.FillRate = float.IsNaN(f.FillRate) ? 0f : Math.Clamp(f.FillRate, 0f, 1f);
            }
            f.LoadLatency = Range(f.LoadLatency, name + ".LoadLatency");
            if (!(f.RevenueMin <= f.RevenueMax)) (f.RevenueMin, f.RevenueMax) = (Math.Min(f.RevenueMin, f.RevenueMax), Math.Max(f.RevenueMin, f.RevenueMax));
            f.RevenueDecimals = Math.Clamp(f.RevenueDecimals, 0, 10);
            f.Currency = string.IsNullOrWhiteSpace(f.Currency) ? "USD" : f.Currency;
            f.Precision = string.IsNullOrWhiteSpace(f.Precision) ? "estimated" : f.Precision;
            f.NoFillMessage ??= "No fill";
            if (f.Networks == null || f.Networks.Count == 0) f.Networks = new List<string> { "Demo Exchange" };
        }
        return this;
    }

    static DemoAdRange Range(DemoAdRange? r, string name)
    {
        if (r == null) return new DemoAdRange(0.5f, 1f);
        if (float.IsNaN(r.Min) || float.IsNaN(r.Max) || r.Min < 0f || r.Max < r.Min)
        {
            Log.Warning($"Demo ad network: {name} range {r} is not a range of 0 or more; fixed");
            float a = float.IsNaN(r.Min) ? 0f : MathF.Max(0f, r.Min), b = float.IsNaN(r.Max) ? a : MathF.Max(0f, r.Max);
            return new DemoAdRange(MathF.Min(a, b), MathF.Max(a, b));
        }
        return r;
    }

    static float Positive(float v, float fallback, string name)
    {
        if (v > 0f && !float.IsInfinity(v)) return v;
        Log.Warning($"Demo ad network: {name} {v} must be above 0; using {fallback}");
        return fallback;
    }
}
