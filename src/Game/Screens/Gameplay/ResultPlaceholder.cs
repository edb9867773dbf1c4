using System.Numerics;
using Farrowdale.ScenesManager;
using Kiln;
using Kiln.UI;

/// <summary>
/// The "Result" screen added over the level when it ends (its data: true for a win): a window that pops in
/// over the dimmed level with the outcome, the level number and a big "Next" button. A win is booked (the
/// saved level moves on) only when the player presses Next; then "Gameplay" loads the next level, or the same
/// one again after a loss. The back key acts as Next.
/// </summary>
public sealed class ResultPlaceholder : Controller
{
    static readonly Color WinColor = Color.Hex("#FFB627");
    static readonly Color LoseColor = Color.Hex("#8A94B8");
    static readonly Color Ink = Color.Hex("#2D3142");
    static readonly Color InkSoft = Color.Hex("#6B7390");
    static readonly Color Green = Color.Hex("#34C759");
    const float WindowBottomMargin = 200f;

    public Text? _title, _level, _hint, _badgeIcon;
    public Image? _badge;
    public Button? _next;

    [NonCloned] bool _isWin;
    [NonCloned] bool _done;

    public bool IsWin => _isWin;
    /// <summary>True once Next has been taken (the screen is on its way out).</summary>
    public bool IsDone => _done;

    public override string SceneName() => GameplayScreens.RESULT_SCENE_NAME;

    protected override void OnCreate()
    {
        base.OnCreate();
        _next?.OnClick.AddListener(Next);
    }

    public override void OnActive(object? data)
    {
        if (data is bool win) _isWin = win;
        else
        {
            // Without a clear win nothing may be booked: offer the level again.
            Log.Warning($"Result: expected a win flag, got {(data == null ? "nothing" : data.GetType().Name)}; showing a loss");
            _isWin = false;
        }
        // The level is the one the gameplay screen below was opened with.
        var level = GameplayController.Instance?.Context?.LevelIndex;
        if (level == null) Log.Warning("Result: no gameplay screen below; the level number is left out");
        Log.Info("typeResult " + _isWin);
        if (_title != null) _title.Value = _isWin ? "You Win!" : "You Lose";
        string name = level is int n ? $"Level {n}" : "Level";
        if (_level != null) _level.Value = _isWin ? name + " complete" : name + " failed";
        if (_hint != null) _hint.Value = _isWin ? "On to the next arena" : "Give it another go";
        if (_badge != null) _badge.Color = _isWin ? WinColor : LoseColor;
        if (_badgeIcon != null) _badgeIcon.Value = _isWin ? "★" : "✕";
    }

    public override void OnKeyBack() => Next();

    /// <summary>Books a win, then loads the gameplay screen (the next level after a win, the same after a loss). Once only.</summary>
    public void Next()
    {
        if (_done) return;
        _done = true;
        // Leaving a lost level is when the loss counts (a revive would have kept it going).
        if (!_isWin) GameplayController.Instance?.LogLoseEvent();
        if (_isWin) UserProgressManager.Instance.CompleteLevel(true);
        GameplayScreens.Reload();
    }

    /// <summary>The screen's objects; its widgets exist before the controller registers with the screen stack.</summary>
    public static ResultPlaceholder Build()
    {
        var root = new Entity(GameplayScreens.RESULT_SCENE_NAME);
        // Sort order 0 here: the screen stack sorts the canvas above the level and puts the backdrop behind.
        var canvas = root.Add<Canvas>();
        return root.Add<ResultPlaceholder>(r =>
        {
            r.canvases.Add(canvas);
            r.BuildContent();
        });
    }

    void BuildContent()
    {
        var window = ScreenTemplates.AddPopupWindow(this, new Vector2(860f, 820f), Color.Hex("#FFF8EC")).Transform;
        // Low on the screen: the winning dinosaur poses in the upper half, above the window.
        // Pivot in the middle, so it still pops from its centre.
        window.Entity.Get<UiRect>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -WindowBottomMargin - 410f), new Vector2(860f, 820f), new Vector2(0.5f, 0.5f));
        var top = new Vector2(0.5f, 0f);

        _badge = Ui.Image(window, "Badge", WinColor);
        _badge.Shape = ImageShape.Ellipse;
        _badge.RaycastTarget = false;
        _badge.Rect.Place(top, new Vector2(0f, -120f), new Vector2(240f, 240f), top);
        var ring = Ui.Image(_badge.Transform, "Ring", Color.White);
        ring.Shape = ImageShape.Ring;
        ring.RingThickness = 16f;
        ring.RaycastTarget = false;
        ring.Rect.Stretch();
        _badgeIcon = Ui.Text(_badge.Transform, "Icon", "★", 140f, Color.White);
        _badgeIcon.Rect.Stretch(0f, 0f, 0f, 12f);

        _title = Ui.Text(window, "Title", "", 110f, Ink);
        _title.Rect.Place(top, new Vector2(0f, 150f), new Vector2(800f, 140f), top);
        _title.Wrap = false;
        _title.BestFit = true;
        _level = Ui.Text(window, "Level", "", 58f, InkSoft);
        _level.Rect.Place(top, new Vector2(0f, 310f), new Vector2(760f, 80f), top);
        _level.Wrap = false;
        _hint = Ui.Text(window, "Hint", "", 44f, new Color(0.55f, 0.6f, 0.7f));
        _hint.Rect.Place(top, new Vector2(0f, 410f), new Vector2(760f, 70f), top);
        _hint.Wrap = false;

        // A chunky button on a darker edge, the way the game's buttons look.
        var holder = new Entity("NextHolder", window);
        holder.Add<UiRect>().Place(new Vector2(0.5f, 1f), new Vector2(0f, -145f), new Vector2(640f, 180f), new Vector2(0.5f, 0.5f));
        var edge = Ui.Image(holder.Transform, "Edge", new Color(Green.R * 0.72f, Green.G * 0.72f, Green.B * 0.72f), 56f);
        edge.Rect.Stretch(0f, 16f, 0f, -16f);
        edge.RaycastTarget = false;
        _next = Ui.Button(holder.Transform, "Next", "Next", Green, null, 96f, 56f);
        _next.Get<UiRect>()!.Stretch();
        _next.Entity.Add<ButtonClickFeedback>();
    }
}
