namespace TovelGames.TovelAdsManager.API;

/// <summary>Networks named in the remote placement table's priorities.</summary>
public enum AdNetwork { None = 0, Reserved = 1, SocialNetwork = 2, DirectNetwork = 3, ExchangeNetwork = 4, Mediation = 5 }
