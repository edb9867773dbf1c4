namespace TovelGames.TovelAdsManager.API;

/// <summary>The network bindings the factory can pick.</summary>
public enum AdsNetwork { DirectNetwork = 3, Mediation = 5 }
