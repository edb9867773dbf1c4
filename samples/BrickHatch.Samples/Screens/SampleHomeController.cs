/*
 * Builds and runs the first screen, from which the other samples are reached. Two buttons lead to
 * the arena, one directly and one through the loading overlay, and both pass on a shared visit
 * number. The gift button adds a popup whose answer comes back through a callback and changes two
 * counters. ShowStatus turns those counters into the status line, and is called on creation, after
 * an answer and when focus returns.
 */
using System.Numerics;
using Farrowdale.ScenesManager;
using Farrowdale.Utils;
using Kiln;
using Kiln.UI;

namespace BrickHatch.Samples;

/// <summary>
/// The sample first screen: loads a second main screen (behind the fade, or with the loading overlay and
/// progress), and adds a popup with data that can stack a second popup. The back key closes the top popup.
/// </summary>
public sealed class SampleHomeController : Controller
{
    public Button? play, gift, loadAsync;
    public Text? status;

    /// <summary>
    /// Tallies of this screen instance, excluded from cloning so that they are not carried over
    /// from a template.
    /// </summary>
    [NonCloned] int answered, claimed;
    /// <summary>
    /// Static, so the count goes on when the home screen is created anew; both routes to the arena
    /// share it.
    /// </summary>
    static int visits;

    public override string SceneName() => SampleScreens.Home;

    protected override void OnCreate()
    {
        base.OnCreate();
        // Incremented before it is passed, so the first visit arrives as 1.
        play?.OnClick.AddListener(() => Manager.Load(SampleScreens.Arena, ++visits));
        gift?.OnClick.AddListener(OpenGift);
        loadAsync?.OnClick.AddListener(LoadWithProgress);
        ShowStatus();
    }

    void OpenGift()
    {
        // The popup calls OnAnswer from its OnHidden, not at the click, so the counters change
        // once it has gone.
        Manager.Add(SampleScreens.Popup, new SamplePopupData
        {
            Title = "Daily gift",
            Message = "Thanks for coming back! Claim 50 coins, or open one more popup on top of this one.",
            ButtonLabel = "Claim",
            OnAnswer = ok =>
            {
                // Dismissing counts as an answer but not as a claim: one claim and one dismissal
                // read "Gifts claimed: 1 of 2".
                answered++;
                if (ok) claimed++;
                ShowStatus();
            },
        });
    }

    void LoadWithProgress()
    {
        LoadingAnywhere.Init();
        // Set to zero before Show, so that the bar does not appear with the value of an earlier
        // load. A missing cached screen is skipped.
        LoadingAnywhere.GetCachedLoadingScreen(LoadingAnywhere.DefaultPath)?.SetProgress(0f);
        LoadingAnywhere.Show();
        // The overlay is not hidden here: the arena's OnActive does that once it is up. The
        // minimum of 900 ms keeps a quick load from making the overlay just flash by.
        Manager.LoadAsync(SampleScreens.Arena, ++visits,
            onSceneLoaded: () => LoadingAnywhere.CurrentLoadingScreen?.SetProgress(1f),
            onProgressUpdate: p => LoadingAnywhere.CurrentLoadingScreen?.SetProgress(p),
            minimumLoadTimeMilisec: 900);
    }

    void ShowStatus()
    {
        // The line depends on nothing but the two counters, so calling this repeatedly does no
        // harm, and a screen without a status label is left alone.
        if (status == null) return;
        status.Value = answered == 0 ? "Open the daily gift to try the popups" : $"Gifts claimed: {claimed} of {answered}";
    }

    public override void OnReFocus() => ShowStatus();

    public static Entity BuildTemplate()
    {
        var screen = ScreenTemplates.NewScreen<SampleHomeController>(SampleScreens.Home);
        var root = screen.Entity.Transform;
        // The backdrop comes before the other widgets so that it lies behind them.
        SampleStyle.Backdrop(root, Color.Hex("#5BC0F8"), Color.Hex("#86D3FF"), Color.Hex("#7ED957"), Color.Hex("#5DBB63"));
        SampleStyle.Title(root, "Title", "BrickHatch", 170f, new Vector2(0.5f, 0.13f), Vector2.Zero);

        var pill = Ui.Panel(root, "Subtitle", new Color(1f, 1f, 1f, 0.85f), 45f);
        pill.Rect.Place(new Vector2(0.5f, 0.215f), Vector2.Zero, new Vector2(640f, 90f), new Vector2(0.5f, 0.5f));
        pill.RaycastTarget = false;
        SampleStyle.Label(pill.Transform, "Text", "Screen stack sample", 46f, SampleStyle.Ink, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 80f));

        Egg(root, new Vector2(0.5f, 0.4f));

        var card = Ui.Panel(root, "StatusCard", new Color(1f, 1f, 1f, 0.92f), 40f);
        card.Rect.Place(new Vector2(0.5f, 0.555f), Vector2.Zero, new Vector2(860f, 120f), new Vector2(0.5f, 0.5f));
        card.RaycastTarget = false;
        // Left empty here; OnCreate fills it through ShowStatus.
        screen.status = SampleStyle.Label(card.Transform, "Status", "", 42f, SampleStyle.InkSoft, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 100f));

        var size = new Vector2(700f, 165f);
        // The three buttons sit 0.1 of the screen height apart, so their spacing follows the
        // screen while their size stays fixed.
        screen.play = SampleStyle.Button(root, "Play", "Play", SampleStyle.Green, new Vector2(0.5f, 0.652f), Vector2.Zero, size, 72f);
        screen.gift = SampleStyle.Button(root, "Gift", "Daily gift", SampleStyle.Orange, new Vector2(0.5f, 0.752f), Vector2.Zero, size);
        screen.loadAsync = SampleStyle.Button(root, "LoadAsync", "Load with progress", SampleStyle.Purple, new Vector2(0.5f, 0.852f), Vector2.Zero, size, 56f);

        var hint = SampleStyle.Label(root, "Hint", "Esc closes the top popup", 40f, new Color(1f, 1f, 1f, 0.9f), new Vector2(0.5f, 0.935f), Vector2.Zero, new Vector2(900f, 60f));
        hint.ShadowOffset = new Vector2(0f, 4f);
        return screen.Entity;
    }

    /// <summary>The egg the player feeds: a cream oval with coloured spots on a soft shadow.</summary>
    static void Egg(Transform root, Vector2 anchor)
    {
        var holder = new Entity("Egg", root);
        // The holder sets the egg's size, and the parts anchor to it in fractions, so the spots
        // keep their relative places if it is resized.
        holder.Add<UiRect>().Place(anchor, Vector2.Zero, new Vector2(320f, 400f), new Vector2(0.5f, 0.5f));
        var shadow = Ui.Image(holder.Transform, "Shadow", new Color(0.1f, 0.3f, 0.1f, 0.25f));
        shadow.Shape = ImageShape.Ellipse;
        // Centred 10 below the egg's lower edge and added before the shell, which covers the part
        // that overlaps.
        shadow.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, 10f), new Vector2(300f, 70f), new Vector2(0.5f, 0.5f));
        var shell = Ui.Image(holder.Transform, "Shell", Color.Hex("#FFF4DC"));
        shell.Shape = ImageShape.Ellipse;
        shell.Rect.Stretch();
        shell.OutlineWidth = 0f;
        Spot(holder.Transform, new Vector2(0.32f, 0.35f), 70f, SampleStyle.Orange);
        Spot(holder.Transform, new Vector2(0.68f, 0.5f), 56f, SampleStyle.Teal);
        Spot(holder.Transform, new Vector2(0.42f, 0.7f), 48f, SampleStyle.Pink);
        Spot(holder.Transform, new Vector2(0.62f, 0.24f), 36f, SampleStyle.Yellow);
        var shine = Ui.Image(holder.Transform, "Shine", new Color(1f, 1f, 1f, 0.7f));
        shine.Shape = ImageShape.Ellipse;
        shine.Rect.Place(new Vector2(0.3f, 0.2f), Vector2.Zero, new Vector2(50f, 80f), new Vector2(0.5f, 0.5f));
    }

    static void Spot(Transform parent, Vector2 anchor, float size, Color color)
    {
        var spot = Ui.Image(parent, "Spot", color);
        spot.Shape = ImageShape.Ellipse;
        spot.RaycastTarget = false;
        // Slightly flattened: a size of 70 gives an oval 70 wide and 63 high.
        spot.Rect.Place(anchor, Vector2.Zero, new Vector2(size, size * 0.9f), new Vector2(0.5f, 0.5f));
    }
}
