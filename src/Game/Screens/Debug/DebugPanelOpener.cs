using System.Numerics;
using Farrowdale.ScenesManager;
using Kiln;
using Kiln.Input;
using Kiln.UI;

/// <summary>
/// Development builds: F1, or the beetle tab at the window's right edge, opens the debug panel over whatever
/// screen is up, and F1 closes it again. One per running game, kept across screens; a player's build never makes it.
/// </summary>
public sealed class DebugPanelOpener : Component
{
    public const Key OpenKey = Key.F1;
    /// <summary>Under the error dialog and the toasts, over every screen.</summary>
    public const int SortOrder = 31300;

    public Button? _button;

    static readonly EngineSlot<DebugPanelOpener> Live = new();

    /// <summary>The running game's opener, if it has one.</summary>
    public static DebugPanelOpener? Instance => Live.Current;

    /// <summary>The opener of <paramref name="engine"/>'s game, made when it has none; null in a player's build.</summary>
    public static DebugPanelOpener? Ensure(Engine engine)
    {
        if (!engine.App.IsDevBuild) return null;
        engine.MakeCurrent();
        if (Live.For(engine) is { } live) return live;
        return Build();
    }

    protected override void OnCreate()
    {
        if (Live.For(Entity.Engine!) is { } other && other != this)
        {
            Entity.Destroy();
            return;
        }
        Live.Set(this);
        _button?.OnClick.AddListener(Toggle);
    }

    protected override void OnDestroyed() => Live.Clear(this);

    protected override void Tick()
    {
        if (GameInput.DevKeyPressed(OpenKey)) Toggle();
        // The tab steps aside while the panel is up: the panel has its own way out.
        bool open = DebugController.Open() != null;
        if (_button != null && _button.Entity.ActiveSelf == open) _button.Entity.SetActive(!open);
    }

    /// <summary>Opens the panel, or closes it when it is up. Nothing opens while screens are coming or going.</summary>
    public void Toggle()
    {
        if (!Entity.Engine!.App.IsDevBuild) return;
        if (DebugController.Open() is { } panel)
        {
            panel.ClosePanel();
            return;
        }
        if (Manager.Object.GetState() != ManagerObject.State.SHIELD_OFF) return;
        if (!Entity.Engine.Scenes.IsRegistered(DebugController.DEBUG_SCENE_NAME)) return;
        Manager.Add(DebugController.DEBUG_SCENE_NAME);
    }

    static DebugPanelOpener Build()
    {
        var root = new Entity(nameof(DebugPanelOpener)) { Persistent = true };
        root.Add<Canvas>(c => c.SortOrder = SortOrder);
        var safe = Ui.Rect(root.Transform, "Safe");
        safe.Stretch();
        safe.FillSafeArea = true;

        // A tab that sticks out of the right edge, a third of the way down, clear of the HUD's corners.
        var tab = new Entity("DebugButton", safe.Transform);
        tab.Add<UiRect>().Place(new Vector2(1f, 0.34f), new Vector2(22f, 0f), new Vector2(128f, 112f), new Vector2(1f, 0.5f));
        tab.Add<Image>(i =>
        {
            i.Color = FrontStyle.Slate.WithAlpha(0.82f);
            i.CornerRadius = 40f;
            i.OutlineWidth = 4f;
            i.OutlineColor = Color.White.WithAlpha(0.7f);
        });
        var button = tab.Add<Button>(b => b.PressScale = 0.9f);
        tab.Add<ButtonClickFeedback>();
        var glyph = Ui.Image(tab.Transform, "Icon", Color.White);
        glyph.Sprite = HudSprites.Of(DebugIcons.Bug);
        glyph.PreserveAspect = true;
        glyph.RaycastTarget = false;
        glyph.Rect.Stretch(22f, 18f, 42f, 18f);
        return root.Add<DebugPanelOpener>(o => o._button = button);
    }
}
