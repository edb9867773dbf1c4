using System.Numerics;
using Kiln;
using Kiln.UI;

/// <summary>
/// Ready-made counters for any screen: the coin pill (a live counter, or a label for an amount) and the three key
/// slots. Each comes on its own rectangle for the caller to place (<c>counter.Entity.Get&lt;UiRect&gt;()</c>).
/// </summary>
public static class CounterWidgets
{
    public const string COIN_PATH = RewardableItemRef.CURRENCY_FOLDER + "Coin";
    public static readonly Vector2 CoinSize = new(300f, 100f);
    public static readonly Vector2 KeySize = new(312f, 104f);

    /// <summary>The coins, the currency the counters show unless told otherwise; null (logged) when its asset is missing.</summary>
    public static SO_Currency? Coin => Assets.Load<SO_Currency>(COIN_PATH);

    /// <summary>A navy pill with the currency's icon and its amount. <paramref name="live"/> follows the saved amount.</summary>
    public static CurrencyUIController CoinCounter(Transform parent, string name = "CoinCounter", bool live = true, SO_Currency? currency = null)
    {
        var root = new Entity(name, parent);
        root.Add<UiRect>().SizeDelta = CoinSize;
        var pill = Ui.Panel(root.Transform, "Pill", HudStyle.NavyPill, 50f);
        pill.Rect.Stretch();
        pill.RaycastTarget = false;

        var icon = Ui.Image(root.Transform, "Icon", Color.White);
        icon.Sprite = HudSprites.Of(GameIcons.Coin);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.Rect.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(88f, 88f), new Vector2(0f, 0.5f));

        var text = Ui.Text(root.Transform, "Amount", "0", 58f, Color.White);
        text.Rect.Stretch(108f, 6f, 26f, 6f);
        text.Align = HorizontalAlign.Center;
        text.Wrap = false;
        text.BestFit = true;
        text.ShadowOffset = new Vector2(0f, 3f);
        text.ShadowColor = HudStyle.TextShadow;

        return root.Add<CurrencyUIController>(c =>
        {
            c._currencyData = currency ?? Coin;
            c._updateCurrency = live;
            c._updateIcon = true;
            c._currencyIcon = icon;
            c._currencyText = text;
        });
    }

    /// <summary>Three key slots on a navy pill, with the flying key icon; <paramref name="autoHide"/> shows them only after a pick-up.</summary>
    public static KeyUIController KeyCounter(Transform parent, bool autoHide, string name = "KeyCounter")
    {
        var root = new Entity(name, parent);
        root.Add<UiRect>().SizeDelta = KeySize;
        var group = root.Add<AlphaGroup>(g => g.BlocksRaycasts = false);
        var pill = Ui.Panel(root.Transform, "Pill", HudStyle.NavyPill, 52f);
        pill.Rect.Stretch();
        pill.RaycastTarget = false;

        var keyIcon = HudSprites.Of(GameIcons.Key);
        var slotIcon = HudSprites.Of(HudIcons.KeySlot);
        var icons = new List<Image>();
        for (int i = 0; i < UserInventorySaveManager.MAX_KEYS; i++)
        {
            var slot = Ui.Image(root.Transform, "Slot" + i, Color.White);
            slot.Sprite = slotIcon;
            slot.PreserveAspect = true;
            slot.RaycastTarget = false;
            slot.Rect.Place(new Vector2(0f, 0.5f), new Vector2(20f + i * 94f, 0f), new Vector2(84f, 84f), new Vector2(0f, 0.5f));
            var key = Ui.Image(slot.Transform, "Key", Color.White);
            key.Sprite = keyIcon;
            key.PreserveAspect = true;
            key.RaycastTarget = false;
            key.Rect.Stretch();
            key.Entity.SetActive(false);
            icons.Add(key);
        }

        var fly = new Entity("KeyFly", root.Transform);
        fly.Add<UiRect>().SizeDelta = new Vector2(96f, 96f);
        fly.Add<Image>(i => { i.Sprite = keyIcon; i.PreserveAspect = true; i.RaycastTarget = false; });
        fly.Add<KeyFlyIcon>();
        fly.SetActive(false);

        return root.Add<KeyUIController>(k =>
        {
            k._autoHide = autoHide;
            k._canvasGroup = group;
            k._keyCollectedIcons = icons;
            k._keyCollectedFxPrefab = fly;
        });
    }
}
