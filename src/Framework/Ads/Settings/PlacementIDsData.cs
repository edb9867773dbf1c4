namespace TovelGames.TovelAdsManager.Settings;

/// <summary>One placement an ad unit serves.</summary>
public sealed class PlacementIDsData
{
    public string PlacementName = "";
    public string PlacementID = "";

    public PlacementIDsData Clone() => new() { PlacementName = PlacementName, PlacementID = PlacementID };
}
