using System.Globalization;
using Kiln;

namespace TovelGames.TovelAdsManager.API;

/// <summary>
/// Where the ad library hands its results to the game's other services: the remote-config fetch result it waits
/// for at start, its analytics events, and its ad-revenue reports for attribution. One per running game; the
/// composition root points these at the services it registered, tests at recorders.
/// </summary>
public sealed class AdServiceLinks
{
    public static AdServiceLinks For(Engine engine) => AdsContext.For(engine).Links;

    /// <summary>The running engine's links (main thread).</summary>
    public static AdServiceLinks Current => AdsContext.Current.Links;

    /// <summary>
    /// Asks for the remote-config fetch result and reports it on the main thread. Until a remote-config service is
    /// wired in, the values the helper holds are the ones there are, so it answers at once that they are in.
    /// </summary>
    public Action<Action<bool>> RequestRemoteConfigFetch { get; set; } = static onFetched => onFetched(true);

    /// <summary>Sends an analytics event (no parameter list: the name-only form). Main thread.</summary>
    public Action<string, IReadOnlyList<Parameter>?> LogEvent { get; set; } = static (name, parameters) =>
    {
        if (parameters == null) AnalyticsManager.LogEvent(name);
        else AnalyticsManager.LogEvent(name, parameters);
    };

    /// <summary>
    /// Reports ad revenue to attribution: value in currency units, currency code, event name (empty for the
    /// default), and the ad's details. Main thread.
    /// </summary>
    public Action<double, string, string, IReadOnlyDictionary<string, string>> TrackRevenueMediation { get; set; } =
        static (value, currency, _, details) => Log.Info("Attribution ad revenue " + value.ToString("0.########", CultureInfo.InvariantCulture)
            + " " + currency + " " + string.Join(", ", details.Select(kv => kv.Key + "=" + kv.Value)));
}
