using System.Globalization;
using Farrowdale.ScenesManager;
using Kiln;

/// <summary>The texts of <see cref="TrackingConst"/> and which screens have a screen-time event.</summary>
public static class TrackingData
{
    static readonly string[] data =
    {
        "paid_ad_interstitial", "paid_ad_native", "paid_ad_banner", "paid_ad_open_ads", "paid_ad_rewarded",
        "end_screen_{0}", "end_screen_1", "end_screen_2", "end_screen_3", "end_screen_4", "end_screen_5",
        "in_background",
    };

    /// <summary>
    /// Screen name to tracking name: the main screens a player spends time on. Added screens (result, popups)
    /// count towards the screen below them.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> SceneTrackingNames = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["Main"] = "1",
        [GameplayController.GAMEPLAY_SCENE_NAME] = "3",
        ["Shop"] = "4",
    };

    public static string Value(TrackingConst member)
    {
        int i = (int)member;
        return i >= 0 && i < data.Length ? data[i] : member.ToString();
    }

    /// <summary>The mapped tracking name of a screen, or the screen name itself.</summary>
    public static string GetSceneTrackingName(string screen) =>
        screen != null && SceneTrackingNames.TryGetValue(screen, out var name) ? name : screen ?? "";

    /// <summary>"end_screen_{n}" for a mapped screen; null, with a warning, for any other.</summary>
    public static string? GetSceneEndEventName(string screen)
    {
        if (screen != null && SceneTrackingNames.TryGetValue(screen, out var name))
            return string.Format(CultureInfo.InvariantCulture, Value(TrackingConst.end_screen_X), name);
        Log.Warning("No matching end screen event for scene " + screen);
        return null;
    }
}
