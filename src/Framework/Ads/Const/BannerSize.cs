namespace TovelGames.TovelAdsManager.API;

/// <summary>Banner sizes a request may ask for.</summary>
public enum BannerSize { Adaptive = 0, Banner = 1, Large_Banner = 2, Medium_Rectangle = 3, FullBanner = 4, LeaderBoard = 5 }
