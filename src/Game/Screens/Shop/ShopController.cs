using System.Numerics;
using Farrowdale.ScenesManager;
using Kiln;
using Kiln.Animation;
using Kiln.Rendering;
using Kiln.Tweening;
using Kiln.UI;
using TovelGames.TovelAdsManager.API;

/// <summary>
/// The "Shop" screen, a main screen loaded in place of the gameplay screen: two tabs of skins and colours, the
/// worn stickman turning on a stand, and free coins for a rewarded ad with a payout that grows with every ad.
/// Buying and wearing are saved as they happen; closing (its button or the back key) loads the gameplay screen,
/// whose next level shows the new look.
/// </summary>
public sealed class ShopController : Controller
{
    public const string SHOP_SCENE_NAME = "Shop";
    public const float AD_MIN_WAIT = 0.7f;
    /// <summary>Real seconds from the coin burst to the coins landing in the purse.</summary>
    public const float COIN_GRANT_DELAY = 1f;
    public const string COIN_PATH = "Inventory/Currency/Coin";

    static readonly EngineSlot<ShopController> Live = new();

    public ShopPanel _characterPanel = new();
    public ShopPanel _colorPanel = new();
    [NonCloned] ShopPanel? _currentPanel;
    public CharacterShow _characterPreviewComponents = new();
    public SO_Currency? _coinCurrency;
    public Text? _rewardText;
    public UiParticleEmitter? _coinFlyParticle;
    /// <summary>Where the free coins fly from and to.</summary>
    public UiRect? _coinFlyFrom, _coinFlyTo;
    public Button? _closeButton, _freeCoinButton;

    [NonCloned] float _rewardAmount;
    [NonCloned] float _pendingCoins;
    [NonCloned] bool _isWaitingForCoinAd;
    [NonCloned] bool _isClosing;
    [NonCloned] int _stageId;
    [NonCloned] Action<SO_RewardableItem>? _onSkin, _onColor;
    [NonCloned] Action? _onClose, _onFreeCoins, _grantCoins;
    [NonCloned] Action<bool>? _onFreeCoinAd;
    [NonCloned] readonly List<MaterialUpdateController> _painters = new();
    [NonCloned] (Vector3 Sun, Color SunColor, float SunIntensity, Color AmbientSky, Color AmbientGround, float Ambient)? _worldLight;

    /// <summary>The shop of the running engine while it is open.</summary>
    public static ShopController? Instance => Live.Current;

    /// <summary>Opens the shop in place of the current main screen; <paramref name="level"/> is the level the player is on.</summary>
    public static void Open(int? level = null) => Manager.Load(SHOP_SCENE_NAME, level);

    /// <summary>The level the visit's analytics name: the one the opener handed in, else the saved one.</summary>
    public int StageId => _stageId;

    /// <summary>The common stage and session parameters of the shop's analytics events.</summary>
    public static List<Parameter> TrackingParameters() =>
        TrackingCommonMethod.GetStageIDSessionNumberTracking(Instance?.StageId ?? UserProgressManager.Instance.GetCurrentLevelIndex());

    public float RewardAmount => _rewardAmount;
    public ShopPanel? CurrentPanel => _currentPanel;
    public bool IsWaitingForCoinAd => _isWaitingForCoinAd;
    public bool IsClosing => _isClosing;

    /// <summary>
    /// Free coins for the next ad after <paramref name="adsWatched"/> of them: 200 and 400 for the first two,
    /// then 400 more than the count times 400 (1200, 1600, 2000 …).
    /// </summary>
    public static float GetFreeCoinPayout(int adsWatched)
    {
        int w = Math.Max(0, adsWatched);
        return w < 2 ? w * 200f + 200f : w * 400f + 400f;
    }

    public override string SceneName() => SHOP_SCENE_NAME;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onClose ??= CloseShop;
        _onFreeCoins ??= GetFreeCoinWithAd;
        _closeButton?.OnClick.AddListener(_onClose);
        _freeCoinButton?.OnClick.AddListener(_onFreeCoins);
    }

    public override void OnActive(object? data)
    {
        base.OnActive(data);
        Live.Set(this);
        // The level the player is on (or the one the opener hands in) for the analytics of the visit.
        _stageId = data is int level ? level : UserProgressManager.Instance.GetCurrentLevelIndex();
        _coinCurrency ??= Assets.Load<SO_Currency>(COIN_PATH);
        LightTheStudio();
        SetUp();
        AnalyticsManager.LogEvent(TrackingName.Shop_show, TrackingParameters());
    }

    void SetUp()
    {
        _characterPanel._tabButton?.SetUpButton(OpenCharacterShop, true);
        _colorPanel._tabButton?.SetUpButton(OpenColorShop, false);
        _onSkin ??= UpdateCharacterPreview;
        _onColor ??= UpdateCharacterSkinColor;
        if (_characterPanel._shopPanel != null) _characterPanel._shopPanel.OnNewItemSelected += _onSkin;
        if (_colorPanel._shopPanel != null) _colorPanel._shopPanel.OnNewItemSelected += _onColor;
        _characterPanel._shopPanel?.CloseShop();
        _colorPanel._shopPanel?.CloseShop();
        UpdateRewardCoinWithAdAmount();
        if (_characterPanel._tabButton != null) _characterPanel._tabButton.SellectButton();
        else OpenCharacterShop();
        // A skin tab without a worn skin in it still shows the stickman the next level will play.
        if (_characterPreviewComponents._currentCharacter == null && UserSkinSaveManager.Instance.GetEquipedCharacter() is { } worn)
            UpdateCharacterPreview(worn);
    }

    public void OpenCharacterShop()
    {
        Log.Info("Open Character Shop");
        OpenNewShop(_characterPanel);
    }

    public void OpenColorShop()
    {
        Log.Info("Open Color Shop");
        OpenNewShop(_colorPanel);
    }

    void OpenNewShop(ShopPanel panel)
    {
        if (_currentPanel == panel) return;
        if (_currentPanel != null)
        {
            _currentPanel._tabButton?.DesellectButton();
            _currentPanel._shopPanel?.CloseShop();
        }
        _currentPanel = panel;
        panel._shopPanel?.OpenShop();
    }

    /// <summary>Back to the game with the new look; everything bought or worn is on disk by then.</summary>
    public void CloseShop()
    {
        if (_isClosing) return;
        _isClosing = true;
        GrantPendingCoins();
        Manager.Load(GameplayController.GAMEPLAY_SCENE_NAME);
        UserSkinSaveManager.Instance.Save();
        UserInventorySaveManager.Instance.Save();
        UserProgressManager.Instance.Save();
    }

    /// <summary>The back key closes the shop, as its close button does.</summary>
    public override void OnKeyBack() => CloseShop();

    public void GetFreeCoinWithAd()
    {
        if (_isWaitingForCoinAd || _isClosing) return;
        _isWaitingForCoinAd = true;
        _onFreeCoinAd ??= OnFreeCoinAd;
        AdsUlti.ShowRewarded(PlacementIDs.Reward_ShopMoreCoin, _onFreeCoinAd, AD_MIN_WAIT);
    }

    void OnFreeCoinAd(bool success)
    {
        _isWaitingForCoinAd = false;
        if (!success) return;
        UserProgressManager.Instance.IncreaseAdWatchedInShop();
        PlayMoreCoinVfx(_rewardAmount);
        if (!IsDestroyed) UpdateRewardCoinWithAdAmount();
    }

    public void UpdateRewardCoinWithAdAmount()
    {
        _rewardAmount = GetFreeCoinPayout(UserProgressManager.Instance.Data.ShopRewardAdWatchedTime);
        if (_rewardText != null) _rewardText.Value = "+" + MathWrapper.GetConvertedCurrencyToStringValue(_rewardAmount);
    }

    /// <summary>Coins burst from the button and fly to the purse; they are credited a second later (real time).</summary>
    public void PlayMoreCoinVfx(float amount)
    {
        // A grant still waiting is paid first, so two quick ads never share one timer.
        GrantPendingCoins();
        _pendingCoins = amount;
        if (IsDestroyed)
        {
            GrantPendingCoins();
            return;
        }
        if (_coinFlyParticle != null && _coinFlyFrom != null && _coinFlyTo != null)
            _coinFlyParticle.Emit(_coinFlyFrom, _coinFlyTo, 12);
        _grantCoins ??= GrantPendingCoins;
        Tweens.DelayedCall(COIN_GRANT_DELAY, _grantCoins, realTime: true).SetTarget(this);
    }

    void GrantPendingCoins()
    {
        Tweens.Kill(this);
        float amount = _pendingCoins;
        _pendingCoins = 0f;
        if (amount <= 0f) return;
        var coin = _coinCurrency ?? Assets.Load<SO_Currency>(COIN_PATH);
        if (coin == null)
        {
            Log.Error($"Shop: no coin currency at '{COIN_PATH}'; {amount} free coins could not be credited");
            return;
        }
        UserInventorySaveManager.Instance.AddCurrency(coin, amount);
    }

    public void UpdateCharacterPreview(SO_RewardableItem item)
    {
        if (item is not SO_StickmanData skin) return;
        Log.Info("Show Character Preview");
        var show = _characterPreviewComponents;
        var pivot = show._characterPivot;
        if (show._currentCharacter != null && !show._currentCharacter.IsDestroyed) show._currentCharacter.Destroy();
        show._currentCharacter = null;
        if (pivot != null)
        {
            var model = ShopStudio.MakeModel(skin, pivot);
            if (model != null)
            {
                ShopStudio.SetLayer(model, GameConsts.UI_3D_LAYER);
                Tweens.Kill(pivot);
                pivot.LocalScale = Vector3.Zero;
                pivot.ScaleTo(1f, 0.3f).SetEase(Ease.OutCubic);
                float yaw = -20f;
                pivot.LocalRotation = KMath.Euler(0f, yaw, 0f);
                Tweens.To(() => yaw, v => { yaw = v; pivot.LocalRotation = KMath.Euler(0f, v, 0f); }, 180f, 0.27f).SetTarget(pivot);
                show._currentCharacter = model;
                model.GetInChildren<Animator>(true)?.SetTrigger(AnimatorParameters.Appear);
                var color = UserSkinSaveManager.Instance.GetEquipedColor();
                if (color != null) UpdateCharacterSkinColor(color);
            }
        }
        UserSkinSaveManager.Instance.SetEquipedCharacter(skin);
    }

    public void UpdateCharacterSkinColor(SO_RewardableItem item)
    {
        if (item is not SO_ColorData color) return;
        var model = _characterPreviewComponents._currentCharacter;
        if (model != null && !model.IsDestroyed) ShopStudio.Paint(model, color, _painters);
        UserSkinSaveManager.Instance.SetEquipedColor(color);
    }

    // The same soft light over the stand whatever level came before; the level's own light comes back after.
    void LightTheStudio()
    {
        var s = RenderSettings.Current;
        _worldLight ??= (s.SunDirection, s.SunColor, s.SunIntensity, s.AmbientSky, s.AmbientGround, s.AmbientIntensity);
        var studio = SkyTheme.Meadow;
        s.SunDirection = new Vector3(-0.35f, -1f, 0.55f);
        s.SunColor = studio.SunColor;
        s.SunIntensity = 0.8f;
        s.AmbientSky = studio.AmbientSky;
        s.AmbientGround = studio.AmbientGround;
        s.AmbientIntensity = 0.85f;
    }

    void RestoreWorldLight()
    {
        if (_worldLight is not { } w || Entity.Engine?.GetModule<RenderWorld>() is not { } world) return;
        var s = world.Settings;
        (s.SunDirection, s.SunColor, s.SunIntensity, s.AmbientSky, s.AmbientGround, s.AmbientIntensity) = w;
        _worldLight = null;
    }

    protected override void OnAppQuit() => GrantPendingCoins();

    protected override void OnDestroyed()
    {
        GrantPendingCoins();
        RestoreWorldLight();
        if (_onSkin != null && _characterPanel._shopPanel != null) _characterPanel._shopPanel.OnNewItemSelected -= _onSkin;
        if (_onColor != null && _colorPanel._shopPanel != null) _colorPanel._shopPanel.OnNewItemSelected -= _onColor;
        Live.Clear(this);
    }
}
