/// <summary>Parameters most game events carry.</summary>
public static class TrackingCommonMethod
{
    /// <summary>A new list: the level being played (as its screen hands it down), then the app session number.</summary>
    public static List<Parameter> GetStageIDSessionNumberTracking(int stageId) => new()
    {
        new Parameter(TrackingParameter.stage_id, stageId),
        new Parameter(TrackingParameter.session_number, AppSession.GetSessionNumber()),
    };
}
