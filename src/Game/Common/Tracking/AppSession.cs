using System.Globalization;
using Kiln;
using Kiln.Services;

/// <summary>
/// The app-open count ("OPEN_COUNT"), raised once per start by the start-up, and the early-session events: the
/// first five starts each log "Camp_session_{n}" once analytics is ready.
/// </summary>
public static class AppSession
{
    public const string PREF_OPEN_COUNT = Const.PREF_OPEN_COUNT;
    public const string EVENT_NAME = "Camp_session_{0}";
    static readonly System.Text.CompositeFormat EventNameFormat = System.Text.CompositeFormat.Parse(EVENT_NAME);
    /// <summary>Starts up to this count log their session event.</summary>
    public const int TRACKED_SESSIONS = 5;

    /// <summary>The running game's session number (0 before the first start counted one).</summary>
    public static int GetSessionNumber() => Kiln.Platform.Prefs.GetInt(PREF_OPEN_COUNT, 0);

    public static int GetSessionNumber(Engine engine) => engine.Prefs.GetInt(PREF_OPEN_COUNT, 0);

    /// <summary>Counts this start; the caller makes sure it runs once per start.</summary>
    public static int IncreaseSessionNumber(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var prefs = engine.Prefs;
        int n = Math.Max(0, prefs.GetInt(PREF_OPEN_COUNT, 0));
        n = n < int.MaxValue ? n + 1 : int.MaxValue;
        prefs.SetInt(PREF_OPEN_COUNT, n);
        Log.Info("App session " + n.ToString(CultureInfo.InvariantCulture));
        // Without an analytics service nothing would ever answer the wait.
        if (n <= TRACKED_SESSIONS && engine.Services.Has<IAnalyticsService>())
        {
            var analytics = AnalyticsManager.Of(engine);
            analytics.CheckWaitForReady((_, _) =>
                analytics.LogEvent(string.Format(CultureInfo.InvariantCulture, EventNameFormat, engine.Prefs.GetInt(PREF_OPEN_COUNT, 0))));
        }
        return n;
    }
}
