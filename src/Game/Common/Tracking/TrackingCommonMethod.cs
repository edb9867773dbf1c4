using Kiln;

/// <summary>Parameters most game events carry.</summary>
public static class TrackingCommonMethod
{
    /// <summary>A new list: the saved level, then the app session number.</summary>
    public static List<Parameter> GetStageIDSessionNumberTracking() => new()
    {
        new Parameter(TrackingParameter.stage_id, UserProgressManager.Instance.GetCurrentLevelIndex()),
        new Parameter(TrackingParameter.session_number, GetSessionNumber()),
    };

    // The app-open counter belongs to the session tracking; read it where it is kept.
    static long GetSessionNumber() => Engine.Current.Prefs.GetInt("OPEN_COUNT", 0);
}
