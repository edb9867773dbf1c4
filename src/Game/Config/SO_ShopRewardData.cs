using System.Text.Json.Serialization;
using Kiln;

/// <summary>Shop and gift content, "_GameSetting/ShopRewardSetting" (or its yellow test variant); read-only once loaded.</summary>
public sealed class SO_ShopRewardData : IAssetLoaded
{
    public const string PATH = "_GameSetting/ShopRewardSetting";
    public const string PATH_TEST_COLOR_YELLOW = "_GameSetting/ShopRewardSetting_Test_Color_Yellow";

    public enum CurrencyRequiredType
    {
        Coin = 0,
        RewardAd = 1,
    }

    public List<GiftRewardData> _bestGifts = new();
    public List<GiftRewardData> _first3KeysRewards = new();
    public List<GiftRewardData> _second3KeysRewrds = new();
    [JsonConverter(typeof(AssetRef<SO_StickmanData>))] public SO_StickmanData? _defaultStickmanSkin;
    [JsonConverter(typeof(AssetRef<SO_ColorData>))] public SO_ColorData? _defaultStickmanColor;
    public List<RewardData> _shopCharacterItems = new();
    public List<RewardData> _shopColorItems = new();

    static readonly SingletonAsset<SO_ShopRewardData> Standard = new(PATH);
    static readonly SingletonAsset<SO_ShopRewardData> Yellow = new(PATH_TEST_COLOR_YELLOW);

    sealed class Choice
    {
        public readonly SO_ShopRewardData? Data = (RemoteConfigHelper.GetInt("stickman_color", 0) == 1 ? Yellow : Standard).Value;
    }

    // Which variant a game shows is its remote config's choice, made once per game; the variants themselves are
    // read-only once loaded and shared by every game of the process.
    static readonly EngineLocal<Choice> Choices = new(static _ => new Choice());

    public static SO_ShopRewardData? Instance => Choices.CurrentIfRunning is { } c ? c.Data : Standard.Value;

    void IAssetLoaded.OnLoaded(string path) => Check(new ConfigCheck(path));

    /// <summary>Missing lists become empty, empty entries go, and no price or gift amount is negative or absurd.</summary>
    public void Check(ConfigCheck c)
    {
        _bestGifts = Gifts(c, nameof(_bestGifts), _bestGifts);
        _first3KeysRewards = Gifts(c, nameof(_first3KeysRewards), _first3KeysRewards);
        _second3KeysRewrds = Gifts(c, nameof(_second3KeysRewrds), _second3KeysRewrds);
        _shopCharacterItems = Items(c, nameof(_shopCharacterItems), _shopCharacterItems);
        _shopColorItems = Items(c, nameof(_shopColorItems), _shopColorItems);
    }

    const int MaxAmount = 1_000_000_000;

    static List<GiftRewardData> Gifts(ConfigCheck c, string name, List<GiftRewardData>? list)
    {
        var l = c.List(name, list);
        for (int i = 0; i < l.Count; i++) l[i]._amount = c.Range($"{name}[{i}]._amount", l[i]._amount, 1, MaxAmount, 1);
        return l;
    }

    static List<RewardData> Items(ConfigCheck c, string name, List<RewardData>? list)
    {
        var l = c.List(name, list);
        // A price that makes no sense leaves the item out rather than selling it for nothing.
        for (int i = l.Count - 1; i >= 0; i--)
        {
            if (l[i]._requiredAmount >= 0 && l[i]._requiredAmount <= MaxAmount) continue;
            c.Warn($"{name}[{i}]._requiredAmount = {l[i]._requiredAmount} is not a price from 0 to {MaxAmount}; the item is left out");
            l.RemoveAt(i);
        }
        return l;
    }

    public List<RewardData> GetCharacterShopItemsData() => _shopCharacterItems;
    public List<RewardData> GetColorShopItemData() => _shopColorItems;
    public SO_StickmanData? GetDefaultStickmanSkin() => _defaultStickmanSkin;
    public SO_ColorData? GetDefaultStickmanColor() => _defaultStickmanColor;

    /// <summary>A new list with the gifts for the first three keys, or for the later ones.</summary>
    public List<GiftRewardData> GetDeepCopyGiftRewardsData(bool isMoreKeysUsed) =>
        new(isMoreKeysUsed ? _second3KeysRewrds : _first3KeysRewards);

    /// <summary>A random best gift the player does not own yet; an owned one when every gift is owned.</summary>
    public GiftRewardData? GetTopPriceData()
    {
        if (_bestGifts.Count == 0) return null;
        var work = new List<GiftRewardData>(_bestGifts);
        GiftRewardData picked;
        while (true)
        {
            int i = Rng.RangeExclusive(0, work.Count);
            picked = work[i];
            if (picked._rewardItem == null || !UserSkinSaveManager.Instance.IsItemOwned(picked._rewardItem)) return picked;
            work.RemoveAt(i);
            if (work.Count == 0) return picked;
        }
    }
}
