/// <summary>A screen and its tracking name.</summary>
public sealed class EventSceneData
{
    /// <summary>
    /// "Shop" gives the tracking name "4"; a name missing from TrackingData's map is kept
    /// unchanged.
    /// </summary>
    public EventSceneData(string sceneName)
    {
        SceneName = sceneName;
        SceneTrackingName = TrackingData.GetSceneTrackingName(sceneName);
    }

    public string SceneName { get; }
    public string SceneTrackingName { get; }
}
