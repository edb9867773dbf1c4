using Farrowdale.ScenesManager;
using Kiln;
using Kiln.Hosting;
using Kiln.Services.Local;
using TovelGames.TovelAdsManager.API;
using TovelGames.TovelAdsManager.Settings;

namespace Game.Tests.Screens;

/// <summary>How the rewarded ads of a shop test answer.</summary>
public enum ShopAds
{
    /// <summary>No ad library runs: every request fails at once.</summary>
    None,
    /// <summary>The demo network fills every request and the videos play to the end.</summary>
    Paying,
    /// <summary>The demo network never fills: every request fails after the library's wait.</summary>
    NoFill,
}

/// <summary>
/// The game headless in a data folder the test owns, with the shop open, and the ad library over the demo network
/// when asked. Dispose it to quit the game (its saves stay for the next rig on the same folder).
/// </summary>
sealed class ShopRig : IDisposable
{
    public readonly HeadlessHost Host;
    public bool? AdsReady;

    public ShopRig(string dir, ShopAds ads = ShopAds.None, float coins = 0f, int seed = 7)
    {
        Log.ConsoleLevel = LogLevel.Error;
        Host = new HeadlessHost(seed, 1f / 60f, dir);
        GameBoot.Setup(Engine, GameLaunch.Default);
        if (ads != ShopAds.None) StartAds(ads);
        if (coins > 0f) UserInventorySaveManager.Instance.AddCurrency(Coin, coins);
    }

    public Engine Engine => Host.Engine;

    public static SO_Currency Coin => Assets.Load<SO_Currency>(ShopController.COIN_PATH)!;

    /// <summary>The coins this game holds.</summary>
    public float Coins
    {
        get
        {
            Engine.MakeCurrent();
            return UserInventorySaveManager.Instance.GetCurrencyValue(Coin);
        }
    }

    void StartAds(ShopAds ads)
    {
        Engine.App.InternetReachableOverride = true;
        DemoAdNetwork.Install(Engine, new DemoAdNetworkSettings
        {
            InitLatency = new DemoAdRange(0.1f, 0.2f),
            RewardedEarlyCloseChance = 0f,
            RewardedLength = 2f,
            AutoClose = true,
            Rewarded = { FillRate = ads == ShopAds.Paying ? 1f : 0f, LoadLatency = new DemoAdRange(0.2f, 0.4f) },
            Interstitial = { FillRate = 0f },
            AppOpen = { FillRate = 0f },
            Banner = { FillRate = 0f },
        });
        var settings = TovelAdsManagerSettings.Load();
        settings.generalSetting.AnalyticsTimeout = 0.3f;
        settings.generalSetting.AdInitializeTimeout = 3f;
        settings.splashOpenSetting.AutomaticallyShowSplashOpen = false;
        TovelAdsManager.Create(settings).Initialize(ok => AdsReady = ok, false);
        Assert.True(Host.RunUntil(() => AdsReady != null, 60 * 10), "the ad library never finished starting");
        Assert.True(AdsReady, "the ad library should start over the demo network");
    }

    /// <summary>Opens the shop as the home overlay does and waits until it stands, its first grid popped in.</summary>
    public ShopController Open()
    {
        Engine.MakeCurrent();
        ShopController.Open();
        Assert.True(Host.RunUntil(() => ShopController.Instance is { } s && !s.IsClosing
            && Manager.Object.GetState() == ManagerObject.State.SHIELD_OFF
            && s.CurrentPanel?._shopPanel is { IsAppearing: false }, 60 * 10), "the shop should open");
        Host.Run(30);
        return ShopController.Instance!;
    }

    public ShopController Shop
    {
        get
        {
            Engine.MakeCurrent();
            return ShopController.Instance ?? throw new InvalidOperationException("the shop is not open");
        }
    }

    public void OpenTab(bool colors)
    {
        var panel = colors ? Shop._colorPanel : Shop._characterPanel;
        panel._tabButton!._button!.Click();
        Assert.True(Host.RunUntil(() => panel._shopPanel is { IsAppearing: false }, 60 * 5));
        Host.Run(30);
    }

    /// <summary>The cell selling <paramref name="item"/>, in whichever grid has it.</summary>
    public AbstractShopItem Cell(string item)
    {
        Engine.MakeCurrent();
        foreach (var panel in new[] { Shop._characterPanel._shopPanel!, Shop._colorPanel._shopPanel! })
        {
            panel.SetUpShop();
            foreach (var c in panel.Items)
                if (c.GetItemData()?.Name == item) return c;
        }
        throw new InvalidOperationException($"no cell sells {item}");
    }

    /// <summary>Taps a cell and, for an ad, waits for the ad to answer.</summary>
    public void Tap(AbstractShopItem cell)
    {
        cell._button!.Click();
        if (cell.IsWaitingForAd) Assert.True(Host.RunUntil(() => !cell.IsWaitingForAd, 60 * 30), "the rewarded ad never answered");
    }

    public void Dispose() => Host.Dispose();
}
