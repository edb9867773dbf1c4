namespace TovelGames.TovelAdsManager.API;

/// <summary>The ad shown at app start, from the launch the remote config names on.</summary>
public sealed class SplashOpenSetting
{
    public bool AutomaticallyShowSplashOpen = true;
    public string AppOpenAdPlacementID = "";
    public string SplashInterAdPlacementID = "";
    /// <summary>Real seconds the splash ad may take to load.</summary>
    public float SplashOpenTimeout = 7f;
}
