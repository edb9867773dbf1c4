/*
 * Assembles the whole shop screen from entities and hands back its controller. Build lays out the
 * safe area from top to bottom; each section helper returns the widgets that must be wired up
 * later. Panel makes a scrolling grid around a single cell from a factory, and both factories run
 * CellBase, then add their own picture, then run CellParts, so that the pills and badges lie over
 * the picture. Positions are anchors in fractions of the parent plus offsets, with y growing
 * downwards. Input is handled by the components, through the references set here.
 */
using System.Numerics;
using Kiln;
using Kiln.Rendering;
using Kiln.UI;
using S = ShopStyle;

/// <summary>
/// Builds the "Shop" screen: the header (close, title, coin purse), the stage with the worn stickman and the
/// free-coins button, the two tabs, and the two scrolling grids (one cell each; the panels clone more), plus the
/// studio the stickmen stand in. The controller comes last, so it finds everything when it registers.
/// </summary>
public static class ShopScene
{
    /// <summary>
    /// CharacterCell also takes its preview width from this (312 - 20 = 292). Three columns need 3
    /// × 312 + 2 × 22 + 2 × 18 = 1016 units, and a safe area 1080 wide leaves the grid 1040, so the
    /// three cells together can grow by just 24.
    /// </summary>
    public const float CELL_WIDTH = 312f, CELL_HEIGHT = 392f;
    const float HeaderHeight = 170f;
    const float StageTop = 185f, StageHeight = 700f;
    /// <summary>
    /// The vertical positions are chained, so a taller stage pushes down all that follows: 185 +
    /// 700 + 30 puts the tabs at 915, and 915 + 124 + 34 starts the grid at 1073.
    /// </summary>
    const float TabsTop = StageTop + StageHeight + 30f, TabHeight = 124f;
    const float GridTop = TabsTop + TabHeight + 34f;

    /// <summary>
    /// Each load builds a fresh tree. The argument passed to the builder is dropped here; the level
    /// reaches the controller through OnActive instead.
    /// </summary>
    public static void Register(Engine engine) => engine.Scenes.Register(ShopController.SHOP_SCENE_NAME, _ => Build());

    public static ShopController Build()
    {
        var root = new Entity(ShopController.SHOP_SCENE_NAME);
        var canvas = root.Add<Canvas>();
        // The studio gets no parent, so the 3D models stand outside the canvas tree and its
        // layout.
        var studio = new Entity("ShopStudio").Transform;

        // The background hangs on the root and not on Safe, so it also fills the screen's margins
        // outside the safe area.
        var background = Ui.Image(root.Transform, "Background", S.Background);
        background.Rect.Stretch();
        var safe = Ui.Rect(root.Transform, "Safe");
        safe.FillSafeArea = true;

        var (close, _, coinIcon) = Header(safe.Transform);
        var (stage, previewView, freeButton, rewardText) = Stage(safe.Transform);
        var (skinTab, colorTab) = Tabs(safe.Transform);

        var grid = Ui.Panel(safe.Transform, "GridArea", S.BackgroundDeep, 60f);
        // Anchored to all four sides, the grid takes whatever height is left: in a safe area 1920
        // high that is 1920 - 1073 - 20 = 827 units. The OffsetMax values are negative because
        // they pull the far edges inwards.
        grid.Rect.SetAnchors(Vector2.Zero, Vector2.One);
        grid.Rect.Pivot = new Vector2(0.5f, 0f);
        grid.Rect.OffsetMin = new Vector2(20f, GridTop);
        grid.Rect.OffsetMax = new Vector2(-20f, -20f);
        var skins = Panel<CharacterPanel>(grid.Transform, "SkinPanel", CharacterCell);
        // CharacterPanel skips PlaceInStudio while this is null, so it must be set before the
        // panel sets up its cells.
        skins._studio = studio;
        var colors = Panel<ColorPanel>(grid.Transform, "ColorPanel", ColorCell);

        // Made after the safe area and stretched over the whole root, so the coins can cross from
        // the stage to the header above the other widgets.
        var fly = new Entity("CoinFly", root.Transform);
        fly.Add<UiRect>().Stretch();
        var emitter = fly.Add<UiParticleEmitter>(p => { p.Sprite = HudSprites.Of(GameIcons.Coin); p.IconSize = 80f; });

        // PreviewSpin and the controller's CharacterShow share this pivot. The controller runs the
        // stickman's entrance tweens on it, and a drag kills them there before it takes over the
        // rotation, so both must be given the same transform.
        var (pivot, previewCam) = ShopStudio.MakeSpot(studio, "Preview", 0, 0f, 4.3f, 0.9f, 30f);
        // Stage makes the view before any camera exists, so the two are joined here.
        previewView.Camera = previewCam;
        // The picture takes the pointer, so a drag on the stage turns the stickman.
        previewView.RaycastTarget = true;
        previewView.Entity.Add<PreviewSpin>(p => p._pivot = pivot);

        // The references are set in the callback because the controller's OnCreate adds its click
        // listeners to the buttons it finds then; a button that is still null is skipped without
        // an error.
        return root.Add<ShopController>(c =>
        {
            c.canvases.Add(canvas);
            c._closeButton = close;
            c._freeCoinButton = freeButton;
            c._rewardText = rewardText;
            c._coinFlyParticle = emitter;
            // PlayMoreCoinVfx bursts coins only if the emitter and both of these rects are set.
            // The payout itself does not depend on them.
            c._coinFlyFrom = freeButton.Get<UiRect>();
            c._coinFlyTo = coinIcon.Rect;
            // Each tab is paired with its grid in one object, and OpenNewShop compares these
            // objects by reference to tell whether a tab is already open.
            c._characterPanel = new ShopPanel { _tabButton = skinTab, _shopPanel = skins };
            c._colorPanel = new ShopPanel { _tabButton = colorTab, _shopPanel = colors };
            c._characterPreviewComponents = new CharacterShow { _characterPivot = pivot, _camera = previewCam };
        });
    }

    // ---- header ----

    static (Button Close, CurrencyUIController Coins, Image CoinIcon) Header(Transform safe)
    {
        var header = Ui.Rect(safe, "Header");
        // The header is 170 high; the close button and the title both span 30 to 150 in it, so
        // they sit level.
        header.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1080f, HeaderHeight), new Vector2(0.5f, 0f));

        var close = RoundButton(header.Transform, "Close", S.BackButton, new Vector2(40f, 30f), 120f);
        var glyph = Ui.Text(close.Transform, "Glyph", "✕", 64f, S.BackGlyph);
        glyph.Rect.Stretch(0f, 0f, 0f, 6f);

        var title = Ui.Text(header.Transform, "Title", "SHOP", 92f, S.TitleText);
        title.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(420f, 120f), new Vector2(0.5f, 0f));
        title.Wrap = false;
        title.OutlineWidth = 5f;
        title.OutlineColor = S.Outline;

        var coins = CounterWidgets.CoinCounter(header.Transform, "Coins");
        coins.Entity.Get<UiRect>()!.Place(new Vector2(1f, 0f), new Vector2(-40f, 40f), CounterWidgets.CoinSize, new Vector2(1f, 0f));
        // The purse's icon is returned because its rect is where the flying coins land; this
        // relies on CoinCounter having set it.
        return (close, coins, coins._currencyIcon!);
    }

    /// <summary>
    /// Anchor and pivot are both zero, so topLeft is measured from the parent's top left corner.
    /// One size serves both sides, which makes the ellipse a circle.
    /// </summary>
    static Button RoundButton(Transform parent, string name, Color color, Vector2 topLeft, float size)
    {
        var e = new Entity(name, parent);
        e.Add<UiRect>().Place(Vector2.Zero, topLeft, new Vector2(size, size), Vector2.Zero);
        e.Add<Image>(i => { i.Color = color; i.Shape = ImageShape.Ellipse; });
        var b = e.Add<Button>();
        e.Add<ButtonClickFeedback>();
        return b;
    }

    // ---- stage ----

    static (Panel Stage, CameraView View, Button Free, Text Reward) Stage(Transform safe)
    {
        var stage = Ui.Panel(safe, "Stage", S.Stage, 64f);
        // The panel, glow and floor let the pointer through, which leaves drags to the preview
        // that Build makes a raycast target.
        stage.RaycastTarget = false;
        stage.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, StageTop), new Vector2(1030f, StageHeight), new Vector2(0.5f, 0f));
        var glow = Ui.Image(stage.Transform, "Glow", S.StageGlow.WithAlpha(0.55f));
        glow.Shape = ImageShape.Ellipse;
        glow.RaycastTarget = false;
        glow.Rect.Place(new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(720f, 620f));
        var floor = Ui.Image(stage.Transform, "Floor", S.StageFloor);
        floor.Shape = ImageShape.Ellipse;
        floor.RaycastTarget = false;
        // The floor's centre lies 92 above the stage's lower edge, at 700 - 92 = 608, so the
        // ellipse spans 560 to 656. It comes before the view, so the stickman is drawn in front of
        // it.
        floor.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -92f), new Vector2(420f, 96f), new Vector2(0.5f, 0.5f));

        var view = new Entity("Preview", stage.Transform).Add<CameraView>();
        view.Rect.Stretch(0f, 0f, 0f, 0f);

        // A chunky green button on a darker edge: watch an ad, get coins.
        var holder = Ui.Rect(stage.Transform, "FreeCoins");
        // Added after the view, so the button lies over the drag area and gets its own taps.
        holder.Place(new Vector2(1f, 1f), new Vector2(-30f, -28f), new Vector2(330f, 126f), new Vector2(1f, 1f));
        var edge = Ui.Image(holder.Transform, "Edge", S.FreeCoinsEdge, 56f);
        edge.RaycastTarget = false;
        // Insets run left, top, right, bottom. 12 and -12 shift the edge down without changing its
        // height, so a 12-unit rim shows under the face.
        edge.Rect.Stretch(0f, 12f, 0f, -12f);
        var face = new Entity("Button", holder.Transform);
        face.Add<UiRect>().Stretch();
        face.Add<Image>(i => { i.Color = S.FreeCoins; i.CornerRadius = 56f; });
        var button = face.Add<Button>();
        face.Add<ButtonClickFeedback>();
        var ad = Ui.Image(face.Transform, "AdIcon", Color.White);
        ad.Sprite = HudSprites.Of(GameIcons.AdBadge);
        ad.PreserveAspect = true;
        ad.RaycastTarget = false;
        ad.Rect.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(96f, 96f), new Vector2(0f, 0.5f));
        var reward = Ui.Text(face.Transform, "Reward", "+200", 54f, S.FreeCoinsText);
        // The side insets keep the amount between the icons: the ad badge ends at 10 + 96 = 106
        // and the coin takes 14 + 72 = 86 on the right. BestFit lets longer payouts shrink into
        // that gap.
        reward.Rect.Stretch(104f, 4f, 84f, 4f);
        reward.Wrap = false;
        reward.BestFit = true;
        var coin = Ui.Image(face.Transform, "Coin", Color.White);
        coin.Sprite = HudSprites.Of(GameIcons.Coin);
        coin.PreserveAspect = true;
        coin.RaycastTarget = false;
        coin.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(72f, 72f), new Vector2(1f, 0.5f));
        return (stage, view, button, reward);
    }

    // ---- tabs ----

    static (TabButton Skins, TabButton Colors) Tabs(Transform safe)
    {
        var row = Ui.Rect(safe, "Tabs");
        // The tabs are centred at 250 and 750 in a row 1000 wide. At 440 each they span 30 to 470
        // and 530 to 970, with 60 between them.
        row.Place(new Vector2(0.5f, 0f), new Vector2(0f, TabsTop), new Vector2(1000f, TabHeight), new Vector2(0.5f, 0f));
        return (Tab(row.Transform, "SkinsTab", "SKINS", new Vector2(0.25f, 0.5f)), Tab(row.Transform, "ColorsTab", "COLORS", new Vector2(0.75f, 0.5f)));
    }

    /// <summary>
    /// A tab holds both its looks at once: the idle one on the button itself and the selected one
    /// as a group above it. TabButton gets that group, so selection needs no recolouring of the
    /// idle parts.
    /// </summary>
    static TabButton Tab(Transform row, string name, string label, Vector2 anchor)
    {
        var e = new Entity(name, row);
        e.Add<UiRect>().Place(anchor, Vector2.Zero, new Vector2(440f, TabHeight), new Vector2(0.5f, 0.5f));
        e.Add<Image>(i => { i.Color = S.TabIdle; i.CornerRadius = 62f; });
        var button = e.Add<Button>(b => b.PressScale = 1f);
        e.Add<ButtonClickFeedback>();
        var idle = Ui.Text(e.Transform, "Label", label, 54f, S.TabIdleText);
        idle.Rect.Stretch(20f, 4f, 20f, 4f);
        idle.Wrap = false;

        var on = new Entity("Selected", e.Transform);
        on.Add<UiRect>().Stretch();
        // The group starts transparent and never blocks raycasts, so taps reach the button
        // underneath even when the selected look covers it.
        var group = on.Add<AlphaGroup>(g => { g.Alpha = 0f; g.BlocksRaycasts = false; });
        var fill = Ui.Image(on.Transform, "Fill", S.TabOn, 62f);
        fill.Rect.Stretch();
        fill.RaycastTarget = false;
        var onLabel = Ui.Text(on.Transform, "Label", label, 54f, S.TabOnText);
        // The same insets as the idle label, so the word stays in place when the looks change.
        onLabel.Rect.Stretch(20f, 4f, 20f, 4f);
        onLabel.Wrap = false;
        return e.Add<TabButton>(t => { t._button = button; t._selectedIcon = group; });
    }

    // ---- grids ----

    static T Panel<T>(Transform grid, string name, Func<Transform, AbstractShopItem> makeCell) where T : AbstractShopPanel, new()
    {
        // Both panels fill the same grid area and are built active. The controller's SetUp closes
        // both before it opens one.
        var e = new Entity(name, grid);
        e.Add<UiRect>().Stretch(0f, 0f, 0f, 0f);
        var viewportRect = Ui.Rect(e.Transform, "Viewport");
        viewportRect.Stretch(0f, 6f, 0f, 6f);
        // The whole area takes the drag, also between the cells.
        viewportRect.Entity.Add<Image>(i => { i.Color = Color.Clear.WithAlpha(0.001f); });
        viewportRect.Entity.Add<ClipRect>();
        var content = Ui.Rect(viewportRect.Transform, "Content");
        // Rows repeat every 392 + 26 = 418 units. Five items make two rows, so the content needs 2
        // × 392 + 26 + 62 of padding = 872.
        content.Entity.Add<GridLayout>(g =>
        {
            g.CellSize = new Vector2(CELL_WIDTH, CELL_HEIGHT);
            g.Columns = 3;
            g.Spacing = 22f;
            g.RowSpacing = 26f;
            g.Padding = new Vector4(18f, 22f, 18f, 40f);
            g.Alignment = new Vector2(0.5f, 0f);
        });
        // The layout sizes the slot, and the cell stretches inside it. The factory's return value
        // is not needed, as the cell is already parented to the slot.
        var slot = Ui.Rect(content.Transform, "Slot");
        makeCell(slot.Transform);
        var scroll = viewportRect.Entity.Add<ScrollView>(s => { s.Viewport = viewportRect; s.Content = content; s.Horizontal = false; });
        return e.Add<T>(p => p._scrollRect = scroll);
    }

    /// <summary>The parts every cell has: the card (the tap), the selected frame, the price pill, the badges.</summary>
    static T CellBase<T>(Transform slot) where T : AbstractShopItem, new()
    {
        // Makes the card and button alone, so a factory can put its picture on the card before
        // CellParts adds the rest.
        var cell = new Entity("Cell", slot);
        cell.Add<UiRect>().Stretch();
        var cardEntity = new Entity("Card", cell.Transform);
        cardEntity.Add<UiRect>().Stretch();
        var card = cardEntity.Add<Image>(i => { i.Color = S.CardLocked; i.CornerRadius = 44f; i.OutlineWidth = 4f; i.OutlineColor = S.CardEdge; });
        var button = cardEntity.Add<Button>(b => b.PressScale = 0.95f);
        cardEntity.Add<ButtonClickFeedback>();
        var c = cell.Add<T>(x =>
        {
            x._card = card;
            x._button = button;
        });
        return c;
    }

    /// <summary>
    /// Needs the card that CellBase sets, and fills in the remaining fields after the component has
    /// been added, so they are still null during that Add.
    /// </summary>
    static void CellParts(AbstractShopItem c)
    {
        var card = c._card!.Transform;

        var selected = new Entity("Selected", card);
        // The frame reaches 6 units beyond the card on each side, and its radius of 50 is the
        // card's 44 plus those 6, which keeps the corners parallel. The pill and the tick are its
        // children, so they show and hide with it.
        selected.Add<UiRect>().Stretch(-6f, -6f, -6f, -6f);
        selected.Add<Image>(i =>
        {
            i.Color = S.Selected.WithAlpha(0.1f);
            i.CornerRadius = 50f;
            i.OutlineWidth = 10f;
            i.OutlineColor = S.Selected;
            i.RaycastTarget = false;
        });
        var pill = Ui.Image(selected.Transform, "Equipped", S.EquippedPill, 38f);
        pill.RaycastTarget = false;
        pill.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -26f), new Vector2(250f, 76f), new Vector2(0.5f, 1f));
        var equipped = Ui.Text(pill.Transform, "Label", "EQUIPPED", 38f, S.EquippedText);
        equipped.Rect.Stretch(12f, 2f, 12f, 2f);
        equipped.Wrap = false;
        equipped.BestFit = true;
        var check = Ui.Image(selected.Transform, "Check", S.EquippedPill);
        check.Shape = ImageShape.Ellipse;
        check.RaycastTarget = false;
        check.Rect.Place(new Vector2(1f, 0f), new Vector2(-14f, 14f), new Vector2(72f, 72f), new Vector2(1f, 0f));
        var tick = Ui.Text(check.Transform, "Tick", "✓", 50f, S.EquippedText);
        tick.Rect.Stretch(0f, 0f, 0f, 4f);

        var price = Ui.Rect(card, "Price");
        price.Place(new Vector2(0.5f, 1f), new Vector2(0f, -26f), new Vector2(262f, 80f), new Vector2(0.5f, 1f));
        // The three backgrounds fill the same pill and the two icons share its left end. They are
        // handed to the cell as separate entities, and what the player sees depends on which are
        // active.
        var enough = Ui.Image(price.Transform, "Enough", S.PriceAffordable, 40f);
        enough.Rect.Stretch();
        enough.RaycastTarget = false;
        var shortOf = Ui.Image(price.Transform, "NotEnough", S.PriceShort, 40f);
        shortOf.Rect.Stretch();
        shortOf.RaycastTarget = false;
        var adBack = Ui.Image(price.Transform, "AdPrice", S.PriceAd, 40f);
        adBack.Rect.Stretch();
        adBack.RaycastTarget = false;
        var coin = Ui.Image(price.Transform, "CoinIcon", Color.White);
        coin.Sprite = HudSprites.Of(GameIcons.Coin);
        coin.PreserveAspect = true;
        coin.RaycastTarget = false;
        coin.Rect.Place(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(70f, 70f), new Vector2(0f, 0.5f));
        var ad = Ui.Image(price.Transform, "AdIcon", Color.White);
        ad.Sprite = HudSprites.Of(GameIcons.AdBadge);
        ad.PreserveAspect = true;
        ad.RaycastTarget = false;
        ad.Rect.Place(new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(78f, 78f), new Vector2(0f, 0.5f));
        var text = Ui.Text(price.Transform, "Amount", "0", 48f, S.PriceAffordableText);
        // The left inset is where the coin ends, 8 + 70 = 78.
        text.Rect.Stretch(78f, 2f, 16f, 2f);
        text.Wrap = false;
        text.BestFit = true;

        var owned = Ui.Text(card, "Owned", "OWNED", 38f, S.OwnedText);
        // Shares the card's bottom strip with the other two: this label spans 294 to 360, the
        // price 286 to 366 and the equipped pill 290 to 366.
        owned.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -32f), new Vector2(250f, 66f), new Vector2(0.5f, 1f));
        owned.Wrap = false;

        var badge = Ui.Image(card, "New", S.NewBadge, 26f);
        badge.RaycastTarget = false;
        badge.Rect.Place(Vector2.Zero, new Vector2(-8f, -8f), new Vector2(112f, 56f), Vector2.Zero);
        var fresh = Ui.Text(badge.Transform, "Label", "NEW", 34f, S.NewBadgeText);
        fresh.Rect.Stretch(6f, 0f, 6f, 2f);
        fresh.Wrap = false;

        c._selectedIcon = selected;
        c._priceSection = price.Entity;
        c._enoughMoneyIcon = enough.Entity;
        c._notEnoughMoneyIcon = shortOf.Entity;
        c._adPriceBackground = adBack.Entity;
        c._coinIcon = coin.Entity;
        c._adIcon = ad.Entity;
        c._priceText = text;
        c._ownedLabel = owned.Entity;
        c._noticedIcon = badge.Entity;
    }

    static AbstractShopItem CharacterCell(Transform slot)
    {
        var c = CellBase<CharacterItem>(slot);
        var view = new Entity("View", c._card!.Transform).Add<CameraView>();
        // The preview spans 10 to 280 of the card's 392, which ends it 6 units above the price
        // pill at 286.
        view.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(CELL_WIDTH - 20f, 270f), new Vector2(0.5f, 0f));
        c._view = view;
        CellParts(c);
        return c;
    }

    static AbstractShopItem ColorCell(Transform slot)
    {
        var c = CellBase<ColorItem>(slot);
        // The ring is a full disc, and the swatch on top leaves just its rim visible.
        var ring = Ui.Image(c._card!.Transform, "Ring", Color.Grey);
        ring.Shape = ImageShape.Ellipse;
        ring.RaycastTarget = false;
        ring.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 44f), new Vector2(196f, 196f), new Vector2(0.5f, 0f));
        var swatch = Ui.Image(ring.Transform, "Swatch", Color.White);
        swatch.Shape = ImageShape.Ellipse;
        swatch.RaycastTarget = false;
        // The swatch sits 6 above the ring's centre, so the rim is 12 wide at the top, 18 at the
        // sides and 24 at the bottom.
        swatch.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -6f), new Vector2(160f, 160f));
        var shine = Ui.Image(swatch.Transform, "Shine", Color.White.WithAlpha(0.35f));
        shine.Shape = ImageShape.Ellipse;
        shine.RaycastTarget = false;
        shine.Rect.Place(new Vector2(0.32f, 0.3f), Vector2.Zero, new Vector2(46f, 34f));
        // ColorItem.SetUpItem recolours these two for each row, so the grey and white they are
        // built with last just until then.
        c._mainColor = swatch;
        c._darkRing = ring;
        CellParts(c);
        return c;
    }
}
