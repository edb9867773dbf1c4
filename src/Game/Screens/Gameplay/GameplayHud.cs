/*
 * Builds the tree of UI entities for the level screen in one pass and hands the parts that change
 * later to the UIManager it returns. Build makes a safe-area rectangle with a frame inside it,
 * hangs every widget under that frame, and lets small private builders make the single widgets. It
 * holds no state between calls: the static fields are only layout numbers, and the builders pass
 * back the entities or components that Build wires up. BannerSpace then raises the frame's bottom
 * edge, which carries everything anchored to that edge along with it.
 */
using System.Numerics;
using Kiln;
using Kiln.UI;

/// <summary>
/// Builds the gameplay screen's HUD on its canvas: the level pill, the home overlay (settings, coins, shop, the
/// desktop controls), the gameplay overlay (replay, the fight clock, the leaderboard, the edge arrows) and the key
/// slots, all inside the safe area and above the banner's strip at the bottom.
/// </summary>
public static class GameplayHud
{
    /// <summary>
    /// Anchors are fractions of the parent with y growing downwards, so widgets hung from the
    /// bottom use y = 1 and a negative offset to move up.
    /// </summary>
    static readonly Vector2 TopLeft = new(0f, 0f);
    static readonly Vector2 TopRight = new(1f, 0f);
    static readonly Vector2 TopCenter = new(0.5f, 0f);
    const float Edge = 36f;
    const float TopRow = 48f;
    const float RoundButton = 120f;

    /// <summary>Leaderboard slots: three ranks and a last one kept for the player when they rank lower.</summary>
    static readonly (float y, Vector2 size, bool playerOnly)[] Slots =
    {
        (212f, new Vector2(370f, 92f), false),
        (316f, new Vector2(350f, 80f), false),
        (408f, new Vector2(350f, 80f), false),
        (500f, new Vector2(350f, 80f), true),
    };

    /// <summary>The HUD under <paramref name="canvas"/>; <paramref name="joystick"/> is kept clear of the banner too.</summary>
    public static UIManager Build(Canvas canvas, UiRect? joystick)
    {
        var root = canvas.Transform;
        var safe = new Entity("Safe", root);
        var safeRect = safe.Add<UiRect>();
        safeRect.Stretch();
        safeRect.FillSafeArea = true;
        // The frame is separate from the safe-area rectangle because BannerSpace overwrites its
        // bottom offset; the safe area and the banner each adjust a rectangle of their own.
        var frame = Ui.Rect(safe.Transform, "Frame");
        frame.Stretch();

        // The pill hangs on the frame, not on an overlay, so switching either overlay off leaves
        // the title in place. The key counter below does the same.
        var title = LevelPill(frame.Transform);

        var home = Ui.Rect(frame.Transform, "Home");
        home.Stretch();
        var setting = RoundIconButton(home.Transform, "SettingButton", HudIcons.Gear, TopLeft, new Vector2(Edge, TopRow));
        var coins = CounterWidgets.CoinCounter(home.Transform);
        // Anchor and pivot are both the top right corner, so the negative x pulls the counter's
        // right edge 36 units inside the frame; its top is at 48 + 10 = 58, level with the title
        // pill.
        coins.Entity.Get<UiRect>()!.Place(TopRight, new Vector2(-Edge, TopRow + 10f), CounterWidgets.CoinSize, TopRight);
        var shop = ShopButton(home.Transform);
        var hint = ControlsHint(home.Transform);

        var play = Ui.Rect(frame.Transform, "Gameplay");
        play.Stretch();
        // Takes the very spot of the settings button, which works only as long as the two overlays
        // are not shown together.
        var replay = RoundIconButton(play.Transform, "ReplayButton", HudIcons.Replay, TopLeft, new Vector2(Edge, TopRow));
        var (clock, ring, clockText) = Clock(play.Transform);
        Leaderboard(play.Transform);
        var (arrows, arrow) = ArrowLayer(play.Transform);

        var keys = CounterWidgets.KeyCounter(frame.Transform, autoHide: true);
        // Sits under the round button: 48 + 120 + 28 = 196, which leaves a gap of 28 units.
        keys.Entity.Get<UiRect>()!.Place(TopLeft, new Vector2(Edge, TopRow + RoundButton + 28f), CounterWidgets.KeySize, TopLeft);

        // The canvas supplies the scale that turns banner pixels into canvas units. Only the
        // bottom offset of the listed rectangles is changed, so they have to be stretched for it
        // to act as a margin.
        var space = safe.Add<BannerSpace>(b =>
        {
            b._canvas = canvas;
            b._keepClear.Add(frame);
            if (joystick != null) b._keepClear.Add(joystick);
        });

        // Comes last because it takes references to parts made above; a widget added to the HUD
        // that must change during play needs its own line here.
        return canvas.Entity.Add<UIManager>(u =>
        {
            u._homeUI = home.Entity;
            u._gameplayUI = play.Entity;
            u._replayBtn = replay;
            u._settingBtn = setting;
            u._titleLevel = title;
            u._shopButton = shop;
            u._controlsHint = hint;
            u._clock = clock;
            u._fullTime = ring;
            u._textClock = clockText;
            u._enemyIndicatorsCanvas = arrows;
            u._enemyIndicator = arrow;
            u._bannerSpace = space;
        });
    }

    /// <summary>"关卡 N" on a navy pill at the top, over both overlays.</summary>
    static Text LevelPill(Transform parent)
    {
        // The corner radius of 50 is half the height of 100, which makes the ends full half
        // circles.
        var pill = Ui.Panel(parent, "LevelTitle", HudStyle.NavyPill, 50f);
        pill.Rect.Place(TopCenter, new Vector2(0f, TopRow + 10f), new Vector2(360f, 100f), TopCenter);
        // Lets a press on the pill go through to what lies beneath it.
        pill.RaycastTarget = false;
        var text = Ui.Text(pill.Transform, "Text", "", 58f, Color.White);
        text.Rect.Stretch(24f, 6f, 24f, 6f);
        text.Wrap = false;
        text.BestFit = true;
        text.ShadowOffset = new Vector2(0f, 3f);
        text.ShadowColor = HudStyle.TextShadow;
        return text;
    }

    static Button RoundIconButton(Transform parent, string name, Kiln.Rendering.Sprite icon, Vector2 anchor, Vector2 position)
    {
        var holder = new Entity(name, parent);
        // The anchor doubles as the pivot, so the position is that of the button's own corner: at
        // the top left with (36, 48) it covers x 36 to 156 and y 48 to 168.
        holder.Add<UiRect>().Place(anchor, position, new Vector2(RoundButton, RoundButton), anchor);
        var rim = Ui.Image(holder.Transform, "Rim", HudStyle.NavyEdge);
        rim.Shape = ImageShape.Ellipse;
        rim.RaycastTarget = false;
        // The opposite insets cancel out, so the rim keeps the face's size but is shifted by 6
        // units and shows as a thin edge on one side.
        rim.Rect.Stretch(0f, 6f, 0f, -6f);
        var face = new Entity("Face", holder.Transform);
        face.Add<UiRect>().Stretch();
        // The face is the part that takes the press; rim and glyph have their raycasts off so they
        // don't get in its way.
        face.Add<Image>(i => { i.Color = HudStyle.Navy; i.Shape = ImageShape.Ellipse; });
        var button = face.Add<Button>();
        face.Add<ButtonClickFeedback>();
        var glyph = Ui.Image(face.Transform, "Icon", Color.White);
        glyph.Sprite = HudSprites.Of(icon);
        glyph.PreserveAspect = true;
        glyph.RaycastTarget = false;
        glyph.Rect.Stretch(24f, 24f, 24f, 24f);
        return button;
    }

    /// <summary>A gold card with a shirt and "Shop", on the left side above the bottom.</summary>
    static Entity ShopButton(Transform parent)
    {
        var holder = new Entity("ShopButton", parent);
        // Hung from the bottom left corner: the card's lower edge is 300 units above the frame's
        // bottom and its upper edge 520.
        holder.Add<UiRect>().Place(new Vector2(0f, 1f), new Vector2(Edge, -300f), new Vector2(200f, 220f), new Vector2(0f, 1f));
        var edge = Ui.Image(holder.Transform, "Edge", HudStyle.GoldEdge, 44f);
        edge.Rect.Stretch(0f, 12f, 0f, -12f);
        edge.RaycastTarget = false;
        var face = new Entity("Face", holder.Transform);
        face.Add<UiRect>().Stretch();
        face.Add<Image>(i => { i.Color = HudStyle.Gold; i.CornerRadius = 44f; });
        face.Add<Button>();
        face.Add<ButtonClickFeedback>();
        var shirt = Ui.Image(face.Transform, "Icon", Color.White);
        shirt.Sprite = HudSprites.Of(HudIcons.Shirt);
        shirt.PreserveAspect = true;
        shirt.RaycastTarget = false;
        // Icon and label share the card's height of 220 exactly: the icon runs from 14 to 144, the
        // label from 220 - 12 - 64 = 144 to 208. Enlarging one makes them overlap.
        shirt.Rect.Place(TopCenter, new Vector2(0f, 14f), new Vector2(130f, 130f), TopCenter);
        var label = Ui.Text(face.Transform, "Label", "Shop", 50f, HudStyle.Ink);
        label.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(180f, 64f), new Vector2(0.5f, 1f));
        label.Wrap = false;
        label.BestFit = true;
        // The holder is returned so the whole card can be switched on or off; the Button itself
        // sits on its "Face" child.
        return holder;
    }

    static Entity ControlsHint(Transform parent)
    {
        var pill = Ui.Panel(parent, "ControlsHint", HudStyle.NavyPill, 48f);
        // Covers 56 to 160 units above the frame's bottom, which keeps it 140 below the shop card.
        pill.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -56f), new Vector2(940f, 104f), new Vector2(0.5f, 1f));
        pill.RaycastTarget = false;
        var text = Ui.Text(pill.Transform, "Text", UIManager.CONTROLS_HINT, 44f, Color.White);
        text.Rect.Stretch(32f, 8f, 32f, 8f);
        text.Wrap = false;
        text.BestFit = true;
        return pill.Entity;
    }

    /// <summary>A navy disc with a ring that empties as the seconds run out and the seconds in the middle.</summary>
    static (Entity clock, Image ring, Text text) Clock(Transform parent)
    {
        var clock = new Entity("Clock", parent);
        // The pivot is the centre here, unlike the other top widgets: with its centre at 48 + 280
        // = 328 the clock covers y 213 to 443, clear of the pill that ends at 158.
        clock.Add<UiRect>().Place(TopCenter, new Vector2(0f, TopRow + 280f), new Vector2(230f, 230f), new Vector2(0.5f, 0.5f));
        var disc = Ui.Image(clock.Transform, "Disc", HudStyle.Navy.WithAlpha(0.94f));
        disc.Shape = ImageShape.Ellipse;
        disc.RaycastTarget = false;
        disc.Rect.Stretch();
        var track = Ui.Image(clock.Transform, "Track", Color.White.WithAlpha(0.16f));
        track.Shape = ImageShape.Ring;
        track.RingThickness = 22f;
        track.RaycastTarget = false;
        // Same insets and thickness as the ring below, so the faint track is uncovered exactly
        // where the ring has emptied.
        track.Rect.Stretch(12f, 12f, 12f, 12f);
        var ring = Ui.Image(clock.Transform, "Ring", HudStyle.ClockCalm);
        ring.Shape = ImageShape.Ring;
        ring.RingThickness = 22f;
        // With a radial fill, the fill amount decides how much of the ring is drawn, so the
        // countdown needs no redraw of the shape.
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial;
        ring.FillOrigin = 0;
        ring.FillClockwise = true;
        ring.RaycastTarget = false;
        ring.Rect.Stretch(12f, 12f, 12f, 12f);
        var text = Ui.Text(clock.Transform, "Seconds", "10", 104f, Color.White);
        text.Rect.Stretch(30f, 30f, 30f, 34f);
        text.Wrap = false;
        text.BestFit = true;
        text.ShadowOffset = new Vector2(0f, 4f);
        text.ShadowColor = HudStyle.TextShadow;
        // Starts hidden, so whoever runs the countdown has to activate it.
        clock.SetActive(false);
        return (clock, ring, text);
    }

    /// <summary>The leaderboard with its row template and four slots (the last one only for the player).</summary>
    public static GameplayLeaderboardController Leaderboard(Transform parent)
    {
        var board = new Entity("Leaderboard", parent);
        board.Add<UiRect>().Stretch();
        var row = RankRow(board.Transform);
        // The row is only a template for the controller; left active, it would show up as a rank
        // of its own.
        row.Entity.SetActive(false);
        var badges = new[] { ("RankGold", HudStyle.Gold), ("RankSilver", HudStyle.Silver), ("RankBronze", HudStyle.Bronze), ("RankOther", HudStyle.Slate) };
        var slots = new List<RankUIData>();
        for (int i = 0; i < Slots.Length; i++)
        {
            // The clamp gives any slot beyond the badge list the last badge instead of an index
            // out of range; with four of each, slot i simply gets badge i.
            var (name, colour) = badges[Math.Min(i, badges.Length - 1)];
            // Right edges line up 30 units inside the frame (-36 + 6). The heights in the table
            // leave gaps of 12: the first row ends at 212 + 92 = 304 and the second starts at 316.
            slots.Add(new RankUIData
            {
                _rankBGIcon = HudSprites.Of(HudIcons.Badge(name, colour)),
                _anchorPosition = new Vector2(-Edge + 6f, Slots[i].y),
                _deltaSize = Slots[i].size,
                _isPlayerShowOnly = Slots[i].playerOnly,
                _rankTextColor = Slots[i].playerOnly ? Color.White : HudStyle.Ink,
            });
        }
        return board.Add<GameplayLeaderboardController>(l =>
        {
            l._rankUIPrefab = row;
            l._rankUIData = slots;
        });
    }

    static LeaderBoardRankUI RankRow(Transform parent)
    {
        var row = new Entity("Rank", parent);
        var rect = row.Add<UiRect>();
        // Starts at the first slot's place, shifted sideways by HIDE_OFFSET. The -Edge + 6 must
        // match the x given to the slots in Leaderboard.
        rect.Place(TopRight, new Vector2(-Edge + 6f + GameplayLeaderboardController.HIDE_OFFSET, Slots[0].y), Slots[0].size, TopRight);

        var mark = Ui.Image(row.Transform, "PlayerMark", HudStyle.Gold, 46f);
        // Negative insets let the mark stick out 7 units on every side, so a 370 by 92 row gets a
        // gold border of 384 by 106 behind its background.
        mark.Rect.Stretch(-7f, -7f, -7f, -7f);
        mark.RaycastTarget = false;
        var bg = Ui.Image(row.Transform, "Background", Color.White);
        bg.Sprite = HudSprites.Of(HudIcons.RankBackground("RankRowPlain", HudStyle.Slate));
        // Slicing keeps the corners undistorted while the row changes between the 92 and 80 unit
        // slot heights.
        bg.Type = ImageType.Sliced;
        bg.RaycastTarget = false;
        bg.Rect.Stretch();

        var badge = Ui.Image(row.Transform, "RankBadge", Color.White);
        badge.PreserveAspect = true;
        badge.RaycastTarget = false;
        // Packed from the left: badge 8 to 76, stickman 84 to 146. Neither gets a sprite here; the
        // row component holds both images.
        badge.Rect.Place(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(68f, 68f), new Vector2(0f, 0.5f));
        var rank = Ui.Text(badge.Transform, "Rank", "1", 40f, HudStyle.Ink);
        rank.Rect.Stretch(4f, 6f, 4f, 6f);
        rank.Wrap = false;
        rank.BestFit = true;

        var crown = Ui.Image(row.Transform, "Crown", Color.White);
        crown.Sprite = HudSprites.Of(HudIcons.Crown);
        crown.PreserveAspect = true;
        crown.RaycastTarget = false;
        // Raised 46 units from the row's middle, half of the first slot's height of 92, so the
        // crown is centred on that row's top edge.
        crown.Rect.Place(new Vector2(0f, 0.5f), new Vector2(-6f, -46f), new Vector2(56f, 56f), new Vector2(0f, 0.5f));
        crown.Rect.Rotation = -18f;
        crown.Entity.SetActive(false);

        var icon = Ui.Image(row.Transform, "Stickman", Color.White);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.Rect.Place(new Vector2(0f, 0.5f), new Vector2(84f, 0f), new Vector2(62f, 62f), new Vector2(0f, 0.5f));

        var brick = Ui.Image(row.Transform, "Brick", Color.White);
        brick.Sprite = HudSprites.Of(HudIcons.Brick);
        brick.PreserveAspect = true;
        brick.RaycastTarget = false;
        brick.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-128f, 0f), new Vector2(48f, 48f), new Vector2(1f, 0.5f));
        var count = Ui.Text(row.Transform, "Count", "0", 46f, HudStyle.Ink);
        // Measured from the right edge, the count takes 22 to 126 and the brick 128 to 176. In a
        // 350 wide row the brick thus starts at 174, 28 units after the stickman.
        count.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-22f, 0f), new Vector2(104f, 60f), new Vector2(1f, 0.5f));
        count.Align = HorizontalAlign.Right;
        count.Wrap = false;
        count.BestFit = true;

        return row.Add<LeaderBoardRankUI>(r =>
        {
            r._rectTransform = rect;
            r._iconStickman = icon;
            r._backGround = bg;
            r._rankBackGround = badge;
            r._crown = crown.Entity;
            r._playerMark = mark.Entity;
            r._rankText = rank;
            r._brickCountText = count;
        });
    }

    static (UiRect layer, Image arrow) ArrowLayer(Transform parent)
    {
        var layer = Ui.Rect(parent, "EdgeArrows");
        layer.Stretch();
        var arrow = Ui.Image(layer.Transform, "Arrow", Color.White);
        arrow.Sprite = HudSprites.Of(HudIcons.Pointer);
        arrow.PreserveAspect = true;
        arrow.RaycastTarget = false;
        // Anchored at the layer's top left with a centred pivot, so a position means the arrow's
        // middle and turning it does not move it.
        arrow.Rect.Place(TopLeft, Vector2.Zero, new Vector2(100f, 100f), new Vector2(0.5f, 0.5f));
        // Arrow and layer are switched off separately: activating the layer alone still shows no
        // arrow.
        arrow.Entity.SetActive(false);
        layer.Entity.SetActive(false);
        return (layer, arrow);
    }
}
