/*
 * Runs one tab of the shop: OpenShop activates it, builds the cells on the first call from the
 * rows a subclass supplies, then starts the routine that reveals them. Cells report taps through
 * their selected and equipped events; the panel moves the single selection and passes the chosen
 * item on through its own events. While enabled it also redraws the cells' affordability whenever
 * a currency changes.
 */
using System.Collections;
using Kiln;
using Kiln.UI;

/// <summary>
/// One tab's scrolling grid. The first time it opens it makes a cell per item for sale (cloning its first cell as
/// needed); each opening scrolls to the top and pops the cells in one after another. It keeps one selected (worn)
/// cell and tells the shop when another is chosen.
/// </summary>
public abstract class AbstractShopPanel : Component
{
    public const float APPEAR_STAGGER = 0.07f;

    public ScrollView? _scrollRect;
    [NonCloned] protected List<RewardData> _shopItemDataList = new();
    /// <summary>
    /// Matched to the rows by index: cell i shows row i, and cells past the last row have their
    /// slots switched off.
    /// </summary>
    [NonCloned] protected readonly List<AbstractShopItem> _shopItemControllers = new();
    [NonCloned] protected bool _isSetup;
    /// <summary>
    /// The running reveal; cleared when it finishes or is stopped.
    /// </summary>
    [NonCloned] Routine? _shopOpenCoroutine;
    [NonCloned] protected AbstractShopItem? _currentSelectedItem;
    [NonCloned] Action<SO_Currency, float>? _onCurrency;
    [NonCloned] Action<AbstractShopItem>? _onSelect, _onEquip;

    public event Action<SO_RewardableItem>? OnNewItemSelected;
    public event Action<SO_RewardableItem>? OnNewItemEquiped;

    public IReadOnlyList<AbstractShopItem> Items => _shopItemControllers;
    public AbstractShopItem? SelectedItem => _currentSelectedItem;
    public bool IsAppearing => _shopOpenCoroutine is { IsDone: false };

    /// <summary>
    /// Asked for once, at the first set-up; null counts as an empty list.
    /// </summary>
    protected abstract List<RewardData> GetShopItemsData();

    protected override void OnEnabled()
    {
        _onCurrency ??= OnCurrencyUpdated;
        UserInventorySaveManager.Instance.OnCurrencyChange += _onCurrency;
    }

    protected override void OnDisabled()
    {
        if (_onCurrency != null) UserInventorySaveManager.Instance.OnCurrencyChange -= _onCurrency;
    }

    public virtual void OpenShop()
    {
        Entity.SetActive(true);
        SetUpShop();
        // An earlier reveal is stopped first, or two routines would hide and pop the same cells
        // against each other.
        if (_shopOpenCoroutine != null) { _shopOpenCoroutine.Stop(); _shopOpenCoroutine = null; }
        if (_scrollRect != null) _scrollRect.VerticalPosition = 1f;
        _shopOpenCoroutine = StartRoutine(Co_ShowItems());
    }

    public virtual void CloseShop()
    {
        if (_shopOpenCoroutine != null) { _shopOpenCoroutine.Stop(); _shopOpenCoroutine = null; }
        Entity.SetActive(false);
    }

    public void SetUpShop()
    {
        // Later openings reuse the cells and their rows, so a changed item list is not picked up.
        if (_isSetup) return;
        _isSetup = true;
        _shopItemDataList = GetShopItemsData() ?? new List<RewardData>();
        SetUpShopItemsUI();
    }

    void SetUpShopItemsUI()
    {
        _shopItemControllers.Clear();
        // Inactive cells are included so that they are reused before anything is cloned.
        Entity.GetAllInChildren(_shopItemControllers, includeInactive: true);
        var rows = _shopItemDataList;
        if (_shopItemControllers.Count == 0)
        {
            if (rows.Count > 0) Log.Error($"{Name}: no cell to show {rows.Count} items in");
            return;
        }
        var first = _shopItemControllers[0];
        // The whole slot is cloned, not just the cell, so each copy takes its own place in the
        // grid. One cell and six rows make five copies.
        var slot = first.Slot;
        while (_shopItemControllers.Count < rows.Count)
        {
            var copy = Entity.Instantiate(slot, slot.Transform.Parent);
            var cell = copy.Get<AbstractShopItem>() ?? copy.GetInChildren<AbstractShopItem>(true);
            // Without a cell in the copy the count would not grow and the loop would never end.
            // Rows left without a cell are simply not shown.
            if (cell == null) break;
            _shopItemControllers.Add(cell);
        }
        for (int i = 0; i < _shopItemControllers.Count; i++)
        {
            var cell = _shopItemControllers[i];
            // Covers both a spare cell and a row without an item; only the latter is logged.
            if (i >= rows.Count || rows[i]._rewardItem == null)
            {
                if (i < rows.Count) Log.Warning($"{Name}: item {i} names nothing to sell; its cell is left out");
                cell.Slot.SetActive(false);
                continue;
            }
            cell.Slot.SetActive(true);
            cell.Slot.Name = rows[i]._rewardItem!.Name;
            SetUpForSignleItem(cell, rows[i], i);
        }
    }

    protected virtual void SetUpForSignleItem(AbstractShopItem cell, RewardData row, int index)
    {
        _onSelect ??= SelectItem;
        _onEquip ??= EquipItem;
        // Removing before adding keeps one subscription per event even if a cell is set up again;
        // removing an absent handler does nothing.
        cell.OnItemSelected -= _onSelect;
        cell.OnItemEquiped -= _onEquip;
        cell.OnItemSelected += _onSelect;
        cell.OnItemEquiped += _onEquip;
        cell.SetUpItem(row);
        // Restores the worn item. It must follow SetUpItem, which loads the owned state SelectItem
        // branches on, and the subscriptions above, so that this panel records the cell as
        // selected. For an owned cell this raises the same events as a tap.
        if (row._rewardItem != null && UserSkinSaveManager.Instance.IsItemEquiped(row._rewardItem)) cell.SelectItem();
    }

    void OnCurrencyUpdated(SO_Currency currency, float amount)
    {
        // Every cell is rechecked whichever currency changed, as the arguments are not used.
        for (int i = 0; i < _shopItemControllers.Count; i++) _shopItemControllers[i].UpdateItemIsOwnedVisualStatus();
    }

    public void SelectItem(AbstractShopItem cell)
    {
        Log.Info("Select Item " + cell.Name);
        // Choosing the current cell again must not deselect it, hence the second test.
        if (_currentSelectedItem != null && _currentSelectedItem != cell) _currentSelectedItem.DeSelectItem();
        // Assigned before the call below, which reads the item from this field.
        _currentSelectedItem = cell;
        DoSelectItemBehavior();
    }

    public virtual void DoSelectItemBehavior()
    {
        var item = _currentSelectedItem?.GetItemData();
        if (item != null) OnNewItemSelected?.Invoke(item);
    }

    /// <summary>
    /// Follows SelectItem on a tap, since the cell raises its selected event before its equipped
    /// one.
    /// </summary>
    public void EquipItem(AbstractShopItem cell)
    {
        Log.Info("Equip Item " + cell.Name);
        var item = cell.GetItemData();
        if (item != null) OnNewItemEquiped?.Invoke(item);
    }

    IEnumerator Co_ShowItems()
    {
        // All cells shrink to nothing first, as those from an earlier opening may still be at full
        // size.
        for (int i = 0; i < _shopItemControllers.Count; i++) _shopItemControllers[i].HideItem();
        var wait = Wait.Seconds(APPEAR_STAGGER);
        for (int i = 0; i < _shopItemControllers.Count; i++)
        {
            var cell = _shopItemControllers[i];
            // Switched-off slots are passed over without a wait, so they leave no gap in the
            // rhythm. Six visible cells start about 0.35 s apart from first to last.
            if (!cell.Slot.ActiveSelf) continue;
            cell.ShowItem();
            yield return wait;
        }
        _shopOpenCoroutine = null;
    }
}
