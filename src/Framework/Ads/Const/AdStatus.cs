namespace TovelGames.TovelAdsManager.API;

/// <summary>The life of one ad record.</summary>
public enum AdStatus { NotLoaded = 0, IsLoading = 1, Loaded = 2, Showed = 3 }
