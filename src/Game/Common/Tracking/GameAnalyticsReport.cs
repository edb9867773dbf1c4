using Farrowdale.AnalyticsManagerNS;

/// <summary>The <c>analytics-report</c> command with this game's level events as the funnel.</summary>
public static class GameAnalyticsReport
{
    public static LevelFunnelNames Funnel =>
        new(TrackingName.Gameplay_start_stage_, TrackingName.Gameplay_win_stage_, TrackingName.Gameplay_lose_stage_);

    /// <summary>Summarises the store of <paramref name="dataDir"/>; <paramref name="flags"/> are "--json" and "--html FILE". Returns the exit status.</summary>
    public static int Run(string dataDir, IReadOnlyList<string> flags, TextWriter output, TextWriter? errors = null) =>
        AnalyticsReport.Run(dataDir, flags, output, Funnel, errors);
}
