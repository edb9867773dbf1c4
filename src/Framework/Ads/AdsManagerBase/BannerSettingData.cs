using System.Numerics;
using Kiln;

namespace TovelGames.TovelAdsManager.API;

/// <summary>Banner retries and the coloured panel drawn behind the banner.</summary>
public sealed class BannerSettingData
{
    public bool ReloadIfLoadedFail = true;
    public float MaxWaitToReloadTime = 15f;
    public bool ShowBannerBackGround = true;
    /// <summary>The panel reaches the window's edge over the safe-area inset.</summary>
    public bool IsBackGroundCoverSafeArea = true;
    /// <summary>Run-time state: the panel is on.</summary>
    public bool IsBannerBackgroundOn;
    public Vector2 BannerBorderSize = new(15f, 15f);
    public Color BackGroundColor = new(1f, 1f, 1f, 1f);
}
