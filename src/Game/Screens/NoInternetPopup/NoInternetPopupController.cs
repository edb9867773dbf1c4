using System.Numerics;
using Farrowdale.ScenesManager;
using Farrowdale.Utils;
using Kiln;
using Kiln.UI;
using S = FrontStyle;

/// <summary>
/// The no-internet popup "NoInternetPopup", opened by the <see cref="InternetChecker"/>: the game stands still
/// while it shows, and it goes when the network is back. Neither the back key nor anything else lets the game
/// run on while it is up; "Try again" checks the network at once.
/// </summary>
public sealed class NoInternetPopupController : Controller
{
    public const string NOINTERNETPOPUP_SCENE_NAME = "NoInternetPopup";
    public const string WAITING_TEXT = "Waiting for the network…";
    public const string STILL_OFFLINE_TEXT = "Still offline. We keep trying.";

    public Button? _retryButton;
    public Text? _status;

    [NonCloned] bool _closing;
    [NonCloned] bool _closedByChecker;

    static readonly EngineSlot<NoInternetPopupController> Live = new();

    /// <summary>The open popup of the running game, or null.</summary>
    public static NoInternetPopupController? Instance => Live.Current;

    public override string SceneName() => NOINTERNETPOPUP_SCENE_NAME;

    protected override void OnCreate()
    {
        Live.Set(this);
        base.OnCreate();
        _retryButton?.OnClick.AddListener(Retry);
    }

    public override void OnActive(object? data)
    {
        base.OnActive(data);
        // The game stands still while offline.
        Time.Pause.Hold(PauseReason.NoInternet);
    }

    // Offline is offline: only the network coming back closes the popup.
    public override void OnKeyBack() { }

    /// <summary>Checks the network at once; the popup closes if it is back.</summary>
    public void Retry()
    {
        var checker = InternetChecker.Instance;
        if (checker != null) checker.CheckNow();
        if (!_closing && _status != null) _status.Value = STILL_OFFLINE_TEXT;
    }

    /// <summary>The checker's close: the network is back, so the game runs again.</summary>
    public void CloseOnline()
    {
        if (_closing) return;
        _closing = true;
        _closedByChecker = true;
        Time.Pause.Release(PauseReason.NoInternet);
        Manager.Close(this);
    }

    protected override void OnDestroyed()
    {
        Live.Clear(this);
        if (Entity.Engine is not { } engine) return;
        PauseService.Of(engine).Release(PauseReason.NoInternet);
        if (!_closedByChecker && engine.IsCurrent) InternetChecker.Instance?.OnPopupLost();
    }

    public static NoInternetPopupController Build()
    {
        var root = new Entity(NOINTERNETPOPUP_SCENE_NAME);
        var canvas = root.Add<Canvas>();
        return root.Add<NoInternetPopupController>(p =>
        {
            p.canvases.Add(canvas);
            p.BuildContent();
        });
    }

    void BuildContent()
    {
        var card = FrontWidgets.Card(this, new Vector2(900f, 1000f));
        var top = new Vector2(0.5f, 0f);
        var title = FrontWidgets.CardHead(card, FrontIcons.Offline, S.OfflineDisc, "No Internet", 800f, 90f);
        var body = FrontWidgets.TextAt(card, "Body",
            "BrickHatch needs the network right now. Check your connection: the game goes on by itself as soon as you are back online.",
            290f, new Vector2(780f, 300f), 48f, S.InkSoft);
        body.BestFit = true;
        body.MinFontSize = 30f;

        var spinner = new Entity("Spinner", card);
        spinner.Add<UiRect>().Place(top, new Vector2(-250f, 622f), new Vector2(70f, 70f), top);
        spinner.Add<LoadingSpinner>(s => s.Color = S.OfflineDisc);
        spinner.Add<AutoRotate>();
        _status = Ui.Text(card, "Status", WAITING_TEXT, 42f, S.InkSoft);
        _status.Rect.Place(top, new Vector2(40f, 622f), new Vector2(520f, 70f), top);
        _status.Align = HorizontalAlign.Left;
        _status.Wrap = false;
        _status.BestFit = true;

        _retryButton = FrontWidgets.ChunkyButton(card, "Retry", "Try again", S.Blue, S.BlueEdge,
            new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(560f, 160f), 76f);
    }
}
