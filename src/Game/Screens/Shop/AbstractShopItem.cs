using System.Numerics;
using Kiln;
using Kiln.Tweening;
using Kiln.UI;
using TovelGames.TovelAdsManager.API;

/// <summary>
/// One cell of a shop grid: shows an item with its price (coins, or ads watched of ads needed) and its state
/// (locked, affordable, owned, equipped, new). A tap buys what is not owned (coins at once, or one rewarded ad
/// towards its price) and equips what is; every step is saved as it happens.
/// </summary>
public abstract class AbstractShopItem : Component
{
    public const float AD_MIN_WAIT = 0.7f;

    [NonCloned] protected RewardData? _itemData;

    public Image? _card;
    public Button? _button;
    public Entity? _notEnoughMoneyIcon;
    public Entity? _enoughMoneyIcon;
    public Entity? _adPriceBackground;
    public Entity? _selectedIcon;
    public Entity? _noticedIcon;
    public Entity? _priceSection;
    public Entity? _coinIcon;
    public Entity? _adIcon;
    public Text? _priceText;
    public Entity? _ownedLabel;

    [NonCloned] protected bool _isSelected;
    [NonCloned] protected bool _isOwned;
    [NonCloned] protected bool _isNoticed;
    [NonCloned] protected bool _isEquiped;
    [NonCloned] bool _isWaitingForAd;
    [NonCloned] Action? _onTap;

    public event Action<AbstractShopItem>? OnItemSelected;
    public event Action<AbstractShopItem>? OnItemEquiped;
    public event Action<AbstractShopItem>? OnItemBuySuccess;

    public RewardData? Row => _itemData;
    public bool IsSelected => _isSelected;
    public bool IsOwned => _isOwned;
    public bool IsNoticed => _isNoticed;
    public bool IsEquiped => _isEquiped;
    /// <summary>A rewarded ad asked for by this cell has not answered yet.</summary>
    public bool IsWaitingForAd => _isWaitingForAd;
    public string PriceText => _priceText?.Value ?? "";

    protected override void OnCreate()
    {
        _button ??= Get<Button>() ?? GetInChildren<Button>(true);
        _onTap ??= SelectItem;
        _button?.OnClick.AddListener(_onTap);
    }

    protected override void OnDestroyed()
    {
        if (_onTap != null) _button?.OnClick.RemoveListener(_onTap);
    }

    public virtual void SetUpItem(RewardData row)
    {
        _itemData = row;
        _selectedIcon?.SetActive(false);
        HideItem();
        UpdateItemStatus();
    }

    public SO_RewardableItem? GetItemData() => _itemData?._rewardItem;

    /// <summary>Reads owned, equipped and noticed from the skin record and redraws the cell.</summary>
    public void UpdateItemStatus()
    {
        var item = GetItemData();
        var skins = UserSkinSaveManager.Instance;
        _isOwned = item != null && skins.IsItemOwned(item);
        _isEquiped = item != null && skins.IsItemEquiped(item);
        _isNoticed = item != null && skins.IsItemNoticed(item);
        UpdateItemIsOwnedVisualStatus();
        UpdateNoticedIcon();
        UpdateItemPrice();
    }

    /// <summary>The price's backing: green when the coins are there, grey when they are not, nothing once owned.</summary>
    public void UpdateItemIsOwnedVisualStatus()
    {
        bool adPriced = IsAdPriced;
        bool enough = !_isOwned && !adPriced && IsAffordable();
        _enoughMoneyIcon?.SetActive(!_isOwned && !adPriced && enough);
        _notEnoughMoneyIcon?.SetActive(!_isOwned && !adPriced && !enough);
        _adPriceBackground?.SetActive(!_isOwned && adPriced);
        if (_priceText != null && !_isOwned)
            _priceText.Color = adPriced ? ShopStyle.PriceAdText : enough ? ShopStyle.PriceAffordableText : ShopStyle.PriceShortText;
        if (_card != null) _card.Color = _isOwned ? ShopStyle.CardOwned : ShopStyle.CardLocked;
        _ownedLabel?.SetActive(_isOwned && !_isSelected);
    }

    void UpdateNoticedIcon() => _noticedIcon?.SetActive(_isOwned && !_isNoticed);

    public bool IsAdPriced => _itemData?._currencyRequired == SO_ShopRewardData.CurrencyRequiredType.RewardAd;

    bool IsAffordable()
    {
        var row = _itemData;
        if (row == null) return false;
        if (row._currenyRequiredData == null) return row._requiredAmount <= 0;
        return UserInventorySaveManager.Instance.GetIsEnoughCurrency(row._currenyRequiredData, row._requiredAmount);
    }

    public void UpdateItemPrice()
    {
        var row = _itemData;
        if (row == null || _isOwned)
        {
            _priceSection?.SetActive(false);
            _adIcon?.SetActive(false);
            return;
        }
        _priceSection?.SetActive(true);
        bool ad = IsAdPriced;
        _coinIcon?.SetActive(!ad);
        _adIcon?.SetActive(ad);
        if (_priceText == null) return;
        _priceText.Value = ad
            ? string.Format("{0}/{1}", UserSkinSaveManager.Instance.GetItemRewardAdsWatched(row._rewardItem!), row._requiredAmount)
            : MathWrapper.GetConvertedCurrencyToStringValue(row._requiredAmount);
    }

    /// <summary>The tap: buys (coins, or one ad towards the price) what is not owned; equips what is.</summary>
    public virtual void SelectItem()
    {
        Log.Info("Try Select Item" + Name);
        if (_isSelected || _isWaitingForAd) return;
        var row = _itemData;
        var item = GetItemData();
        if (row == null || item == null) return;
        if (!_isOwned)
        {
            if (IsAdPriced)
            {
                _isWaitingForAd = true;
                AdsUlti.ShowRewarded(PlacementIDs.Reward_BuySkin, OnBuyAdAnswered, AD_MIN_WAIT);
                return;
            }
            var currency = row._currenyRequiredData;
            if (currency == null && row._requiredAmount > 0)
            {
                Log.Warning($"Shop item '{item.Name}' has a coin price but no currency; it cannot be bought");
                return;
            }
            if (currency != null && !UserInventorySaveManager.Instance.GetIsEnoughCurrency(currency, row._requiredAmount)) return;
            // The unlock is saved before the coins go, so a quit between the two never loses a paid item.
            BuyItemSucess();
            if (currency != null && row._requiredAmount > 0) UserInventorySaveManager.Instance.SpendCurrency(currency, row._requiredAmount);
        }
        DoSelectedItemBehavior();
    }

    void OnBuyAdAnswered(bool success)
    {
        _isWaitingForAd = false;
        var row = _itemData;
        var item = GetItemData();
        if (!success || row == null || item == null) return;
        // The watched ad counts (and is saved) even if the shop has gone meanwhile.
        var skins = UserSkinSaveManager.Instance;
        skins.SetItemRewardAdGain(item);
        int watched = skins.GetItemRewardAdsWatched(item);
        Log.Info("Ad Watched: " + watched + "/ Ad Required: " + row._requiredAmount);
        bool paid = watched >= row._requiredAmount;
        if (IsDestroyed)
        {
            if (paid) skins.SetItemUnlocked(item);
            return;
        }
        UpdateItemPrice();
        if (!paid) return;
        BuyItemSucess();
        DoSelectedItemBehavior();
    }

    public virtual void BuyItemSucess()
    {
        _isOwned = true;
        var item = GetItemData();
        if (item != null) UserSkinSaveManager.Instance.SetItemUnlocked(item);
        UpdateItemIsOwnedVisualStatus();
        UpdateItemPrice();
        OnItemBuySuccess?.Invoke(this);
    }

    public virtual void DoSelectedItemBehavior()
    {
        _isSelected = _isOwned = _isNoticed = _isEquiped = true;
        var item = GetItemData();
        if (item != null) UserSkinSaveManager.Instance.SetItemNoticed(item);
        UpdateNoticedIcon();
        RefreshSelectedIcon();
        OnItemSelected?.Invoke(this);
        OnItemEquiped?.Invoke(this);
    }

    public void DeSelectItem()
    {
        _isSelected = _isEquiped = false;
        RefreshSelectedIcon();
    }

    void RefreshSelectedIcon()
    {
        _selectedIcon?.SetActive(_isSelected);
        _ownedLabel?.SetActive(_isOwned && !_isSelected);
    }

    /// <summary>Pops the cell in from nothing.</summary>
    public virtual void ShowItem()
    {
        Tweens.Kill(Transform);
        Transform.LocalScale = Vector3.Zero;
        Transform.ScaleTo(1f, 0.25f).SetEase(Ease.OutBack);
    }

    public void HideItem()
    {
        Tweens.Kill(Transform);
        Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>Hides or shows the cell's whole slot in the grid.</summary>
    public Entity Slot => Transform.Parent?.Entity ?? Entity;
}
