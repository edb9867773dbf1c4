/*
 * Puts the loading screen's entity tree together and hands back the controller that runs it. Build
 * lays the backdrop, then calls Title, Scene and Bar; the last two return the rects and widgets
 * that have to change later. Those go to two components on the root: LoadingArt moves the egg and
 * the stacks, and MainController fills the bar and rewrites the percentage and status texts. Only
 * the egg's picture is kept between builds, its pixels once for the process and its sprite once
 * per engine.
 */
using System.Numerics;
using Kiln;
using Kiln.Platform;
using Kiln.UI;
using S = FrontStyle;

/// <summary>
/// Builds the "Main" loading screen: the game's name over an evening-blue sky, the spotted egg rocking on its hill
/// between two stacks of bricks, the loading bar with its percentage and a line saying what is being readied.
/// Everything is shapes and one painted egg, so it comes up at once.
/// </summary>
public static class MainScene
{
    public const string TAGLINE = "Collect bricks. Feed your egg. Hatch a dino!";
    /// <summary>
    /// Painted on first use and then reused by whichever engine asks, since the pixels are plain
    /// bytes tied to none. EggSize is a constant, so its place below this initializer does no harm.
    /// </summary>
    static readonly Lazy<byte[]> EggPixels = new(() => EggIcon.Paint(EggSize));
    const int EggSize = 256;
    /// <summary>
    /// Indices into the palette S.Bricks, bottom brick first. The length of each array also sets
    /// the height of its stack.
    /// </summary>
    static readonly int[] LeftBricks = { 0, 1, 2, 3 }, RightBricks = { 4, 0, 2 };

    /// <summary>
    /// A mutable holder, so that the sprite can be filled in after the engine's slot has been
    /// created.
    /// </summary>
    sealed class EggSlot { public UiSprite? Value; }
    static readonly EngineLocal<EggSlot> Eggs = new(static _ => new EggSlot());

    public static MainController Build()
    {
        var root = new Entity(MainController.MAIN_SCENE_NAME);
        var canvas = root.Add<Canvas>();

        var sky = Ui.Image(root.Transform, "Sky", S.Sky);
        // Negative insets push the sky two units past each side, so rounding cannot leave a gap at
        // the screen's edge.
        sky.Rect.Stretch(-2f, -2f, -2f, -2f);
        var glow = Ui.Image(root.Transform, "Glow", S.SkyGlow.WithAlpha(0.6f));
        glow.Shape = ImageShape.Ellipse;
        glow.RaycastTarget = false;
        glow.Rect.Place(new Vector2(0.5f, 0.47f), Vector2.Zero, new Vector2(1100f, 1000f));
        // Sky and glow hang on the root and reach the screen's edges; what is parented here stays
        // inside the safe area.
        var safe = Ui.Rect(root.Transform, "Safe");
        safe.FillSafeArea = true;
        var t = safe.Transform;

        Title(t);
        var (egg, stacks) = Scene(t);
        var (bar, percent, status) = Bar(t);

        var version = Ui.Text(t, "Version", "v" + AppVersion.Number, 36f, Color.White.WithAlpha(0.85f));
        version.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(600f, 50f), new Vector2(0.5f, 1f));
        version.Wrap = false;

        // LoadingArt takes the stacks' positions on its first frame as their rest positions, so
        // they must be placed by then; later moves would be overwritten by its bobbing.
        root.Add<LoadingArt>(a =>
        {
            a._egg = egg;
            a._bricks = stacks;
        });
        return root.Add<MainController>(c =>
        {
            c.canvases.Add(canvas);
            c.loadingSlider = bar;
            c._percent = percent;
            c._status = status;
        });
    }

    static void Title(Transform parent)
    {
        var top = new Vector2(0.5f, 0f);
        var holder = Ui.Rect(parent, "Title");
        holder.Place(top, new Vector2(0f, 250f), new Vector2(1000f, 230f), top);
        // Two words, two colours, meeting in the middle.
        var brick = Ui.Text(holder.Transform, "Brick", "Brick", 190f, S.TitleGold);
        // In the 1000-wide holder this word ends at 1000 - 496 = 504, just where the next one
        // begins. With right and left alignment they meet there whatever their widths.
        brick.Rect.Stretch(0f, 0f, 496f, 0f);
        brick.Align = HorizontalAlign.Right;
        var hatch = Ui.Text(holder.Transform, "Hatch", "Hatch", 190f, Color.White);
        hatch.Rect.Stretch(504f, 0f, 0f, 0f);
        hatch.Align = HorizontalAlign.Left;
        foreach (var word in new[] { brick, hatch })
        {
            word.Wrap = false;
            word.BestFit = true;
            word.OutlineWidth = 12f;
            word.OutlineColor = S.TitleOutline;
            word.ShadowColor = S.TitleOutline.WithAlpha(0.6f);
            word.ShadowOffset = new Vector2(0f, 10f);
        }
        var tagline = Ui.Text(parent, "Tagline", TAGLINE, 50f, Color.White);
        tagline.Rect.Place(top, new Vector2(0f, 500f), new Vector2(940f, 80f), top);
        tagline.Wrap = false;
        tagline.BestFit = true;
        tagline.OutlineWidth = 4f;
        tagline.OutlineColor = S.TitleOutline;
    }

    static (UiRect Egg, List<UiRect> Stacks) Scene(Transform parent)
    {
        var stage = Ui.Rect(parent, "Stage");
        // Runs from 640 down to 1360, which leaves 60 units above the loading bar at 1420.
        stage.Place(new Vector2(0.5f, 0f), new Vector2(0f, 640f), new Vector2(1000f, 720f), new Vector2(0.5f, 0f));
        var s = stage.Transform;

        var hill = Ui.Image(s, "Hill", S.Ground);
        hill.Shape = ImageShape.Ellipse;
        hill.RaycastTarget = false;
        // The centre sits 40 above the stage's bottom, so the hill's top is at 580 of 720. At the
        // stacks' x of 330 its edge has dropped to about 612, and their feet at 640 still rest on
        // it.
        hill.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(900f, 200f), new Vector2(0.5f, 0.5f));
        var shadow = Ui.Image(s, "EggShadow", S.TitleOutline.WithAlpha(0.45f));
        shadow.Shape = ImageShape.Ellipse;
        shadow.RaycastTarget = false;
        shadow.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(300f, 70f), new Vector2(0.5f, 0.5f));

        // LoadingArt delays each entry by its index, so the left stack hops first. An entry is a
        // whole stack, whose bricks move together.
        var stacks = new List<UiRect>
        {
            Stack(s, "LeftStack", new Vector2(-330f, -80f), LeftBricks),
            Stack(s, "RightStack", new Vector2(330f, -80f), RightBricks),
        };

        var egg = Ui.Image(s, "Egg", Color.White);
        egg.Sprite = EggSprite();
        egg.PreserveAspect = true;
        egg.RaycastTarget = false;
        // Rocks about its foot.
        egg.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(480f, 480f), new Vector2(0.5f, 0.97f));
        return (egg.Rect, stacks);
    }

    /// <summary>
    /// Must run with the right engine current, because the slot is looked up through it. The first
    /// call makes the sprite and later ones for that engine return the same one.
    /// </summary>
    static UiSprite EggSprite()
    {
        var slot = Eggs.Current;
        return slot.Value ??= UiSprite.FromPixels("LoadingEgg", EggSize, EggSize, EggPixels.Value);
    }

    /// <summary>A stack of bricks standing on the hill, bottom brick first.</summary>
    static UiRect Stack(Transform parent, string name, Vector2 foot, int[] colours)
    {
        var size = new Vector2(170f, 74f);
        var stack = Ui.Rect(parent, name);
        // The pivot is at the bottom centre, so foot is where the stack stands and its height
        // grows upwards: four bricks give 4 * 74 = 296.
        stack.Place(new Vector2(0.5f, 1f), foot, new Vector2(size.X + 20f, colours.Length * size.Y), new Vector2(0.5f, 1f));
        for (int i = 0; i < colours.Length; i++)
        {
            // The remainder keeps an index inside the palette if it has fewer colours than the
            // arrays name.
            var colour = S.Bricks[colours[i] % S.Bricks.Length];
            // Each brick a little off the one below, as a carried stack sways.
            float dx = (i % 2 == 0 ? -1f : 1f) * 8f * i / 2f;
            // For bricks 0 to 3, dx is 0, 4, -8 and 12: the sides alternate and the shift grows
            // with height.
            var edge = Ui.Image(stack.Transform, "Brick" + i, S.Darker(colour), 16f);
            edge.RaycastTarget = false;
            edge.Rect.Place(new Vector2(0.5f, 1f), new Vector2(dx, -i * size.Y), size, new Vector2(0.5f, 1f));
            var face = Ui.Image(edge.Transform, "Face", colour, 16f);
            face.RaycastTarget = false;
            // Leaves the lowest 12 units of the darker edge showing, which gives the brick its
            // thickness.
            face.Rect.Stretch(0f, 0f, 0f, 12f);
            var shine = Ui.Image(face.Transform, "Shine", Color.White.WithAlpha(0.35f), 6f);
            shine.RaycastTarget = false;
            shine.Rect.Stretch(18f, 10f, 60f, 40f);
        }
        return stack;
    }

    static (Slider Bar, Text Percent, Text Status) Bar(Transform parent)
    {
        var top = new Vector2(0.5f, 0f);
        var track = Ui.Image(parent, "LoadingBar", S.TitleOutline, 48f);
        track.RaycastTarget = false;
        // Track, inner and fill area are 96, 76 and 64 high after their insets, and the corner
        // values 48, 38 and 32 are half of those, which keeps the ends round. Change a height or
        // inset and its corner value must follow.
        track.Rect.Place(top, new Vector2(0f, 1420f), new Vector2(800f, 96f), top);
        var inner = Ui.Image(track.Transform, "Inner", S.SkyDeep, 38f);
        inner.RaycastTarget = false;
        inner.Rect.Stretch(10f, 10f, 10f, 10f);
        var fillArea = Ui.Rect(inner.Transform, "FillArea");
        fillArea.Stretch(6f, 6f, 6f, 6f);
        var fill = Ui.Image(fillArea.Transform, "Fill", S.TitleGold, 32f);
        fill.RaycastTarget = false;
        var shine = Ui.Image(fill.Transform, "Shine", Color.White.WithAlpha(0.35f), 10f);
        shine.RaycastTarget = false;
        shine.Rect.Stretch(20f, 8f, 20f, 36f);
        // Shows progress only; the player cannot drag it.
        var bar = fillArea.Entity.Add<Slider>(b =>
        {
            b.FillRect = fill.Rect;
            b.Interactable = false;
            // A slider that is not interactable takes the disabled tint; white leaves the gold as
            // it is.
            b.DisabledTint = Color.White;
        });
        // Both anchors on the left edge with zero offsets give a fill of full height and no width,
        // matching the "0%" text until progress arrives.
        fill.Rect.SetAnchors(Vector2.Zero, new Vector2(0f, 1f));
        fill.Rect.OffsetMin = Vector2.Zero;
        fill.Rect.OffsetMax = Vector2.Zero;

        var percent = Ui.Text(parent, "Percent", "0%", 60f, Color.White);
        percent.Rect.Place(top, new Vector2(0f, 1530f), new Vector2(400f, 80f), top);
        percent.Wrap = false;
        percent.OutlineWidth = 4f;
        percent.OutlineColor = S.TitleOutline;
        var status = Ui.Text(parent, "Status", MainController.STATUS_WELCOME, 46f, Color.White);
        status.Rect.Place(top, new Vector2(0f, 1610f), new Vector2(900f, 70f), top);
        status.Wrap = false;
        // Status lines differ in length, so each is shrunk to fit the 900 units on one line.
        status.BestFit = true;
        return (bar, percent, status);
    }
}
