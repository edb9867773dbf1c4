using System.Numerics;
using Farrowdale.ScenesManager;
using Kiln;
using Kiln.Platform;
using Kiln.UI;
using TovelGames.TovelAdsManager.API;
using S = FrontStyle;

/// <summary>
/// The settings screen "Setting", added over the game (from the HUD's button, Escape during a level, or the window
/// losing its focus): music, sound effects and vibration switches that act at once, the play-data switch (stops
/// analytics collection and upload at once, and from every later start), the graphics choice, and for players
/// in a consent region the ads' privacy choices. The game stands still while it shows; Escape, the ✕ or the big
/// button closes it and the game goes on.
/// </summary>
public sealed class SettingController : Controller
{
    public const string SETTING_SCENE_NAME = "Setting";
    public const string RESUME_TEXT = "Resume";
    public const string DONE_TEXT = "Done";

    public Button? btnConsent;
    public Toggle? bgmToggle;
    public Toggle? sfxToggle;
    public Toggle? vibToggle;
    /// <summary>On while play data is collected and sent.</summary>
    public Toggle? dataToggle;
    public QualityChoice? qualityChoice;
    public Button? _closeButton;
    public Button? _resumeButton;

    [NonCloned] bool _closing;
    [NonCloned] Action<bool>? _onMusic, _onSound, _onVibration, _onData;

    public override string SceneName() => SETTING_SCENE_NAME;

    /// <summary>True once the screen is on its way out (the game already runs again).</summary>
    public bool IsClosing => _closing;

    /// <summary>The open settings screen of the running game, if it is on the stack.</summary>
    public static SettingController? Open()
    {
        foreach (var c in Manager.Controllers)
            if (c is SettingController s && !s.IsDestroyed && !s._closing) return s;
        return null;
    }

    /// <summary>
    /// Opens the settings as the level's pause (Escape, or the window going to the background), when the level
    /// screen has the focus and nothing is opening or closing. True when it opened.
    /// </summary>
    public static bool OpenAsPause(string why)
    {
        if (Manager.TopController() is not GameplayController gameplay || gameplay.IsDestroyed) return false;
        if (Manager.Object.GetState() != ManagerObject.State.SHIELD_OFF) return false;
        Log.Info("Pause: settings opened (" + why + ")");
        Manager.Add(SETTING_SCENE_NAME);
        return true;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _closeButton?.OnClick.AddListener(CloseSettings);
        _resumeButton?.OnClick.AddListener(CloseSettings);
        btnConsent?.OnClick.AddListener(OnConsent);
    }

    public override void OnActive(object? data)
    {
        base.OnActive(data);
        var engine = Entity.Engine!;
        // The game pauses behind the settings.
        PauseService.Of(engine).Hold(PauseReason.Settings);

        bool gdpr = TovelAdsManager.HasInstance && TovelAdsManager.Instance.IsUserInGDPRGeography();
        btnConsent?.Entity.SetActive(gdpr);

        var sound = SoundAndVibration.Instance;
        var setting = sound.GetUserSetting();
        Wire(bgmToggle, setting.IsMusicOn, _onMusic ??= on => SoundAndVibration.Instance.SwitchMusicSetting(on));
        Wire(sfxToggle, setting.IsSoundOn, _onSound ??= on => SoundAndVibration.Instance.SwitchAudioSetting(on));
        Wire(vibToggle, setting.IsVibrationOn, _onVibration ??= on => SoundAndVibration.Instance.SwitchVibrationSetting(on));
        Wire(dataToggle, AnalyticsManager.IsCollectionEnabled(engine), _onData ??= on => AnalyticsManager.SetCollectionEnabled(Entity.Engine!, on));
        qualityChoice?.Refresh();

        // Over a running level the way out is back to it.
        var level = GameplayController.Instance;
        bool running = level != null && level.IsGameStarted && !level.IsGameEnded;
        var label = _resumeButton != null ? FrontWidgets.Label(_resumeButton) : null;
        if (label != null) label.Value = running ? RESUME_TEXT : DONE_TEXT;
    }

    static void Wire(Toggle? toggle, bool isOn, Action<bool> onChange)
    {
        if (toggle == null) return;
        toggle.SetIsOnWithoutNotify(isOn);
        toggle.OnValueChanged.RemoveListener(onChange);
        toggle.OnValueChanged.AddListener(onChange);
    }

    void OnConsent()
    {
        if (!TovelAdsManager.HasInstance) return;
        // The ad library shows its loading overlay while the form is up.
        TovelAdsManager.Instance.ShowConsentForm(ok => Log.Info("Consent form " + (ok ? "closed" : "could not be shown")));
    }

    public override void OnKeyBack() => CloseSettings();

    /// <summary>Closes the screen; the game runs again from this moment.</summary>
    public void CloseSettings()
    {
        if (_closing) return;
        _closing = true;
        PauseService.Of(Entity.Engine!).Release(PauseReason.Settings);
        Manager.Close(this);
    }

    protected override void OnDestroyed()
    {
        // Taken away by a screen load without closing: the pause goes with it.
        if (Entity.Engine is { } engine) PauseService.Of(engine).Release(PauseReason.Settings);
    }

    public static SettingController Build()
    {
        var root = new Entity(SETTING_SCENE_NAME);
        var canvas = root.Add<Canvas>();
        return root.Add<SettingController>(c =>
        {
            c.canvases.Add(canvas);
            c.BuildContent();
        });
    }

    void BuildContent()
    {
        const float Width = 980f, RowWidth = 880f, RowHeight = 150f, Gap = 20f;
        var card = FrontWidgets.Card(this, new Vector2(Width, 1700f));
        FrontWidgets.Ribbon(card, "SETTINGS");
        _closeButton = FrontWidgets.CloseButton(card);

        float y = 110f;
        var right = new Vector2(1f, 0.5f);
        var at = new Vector2(-26f, 0f);
        var music = FrontWidgets.Row(card, "Music", y, RowWidth, RowHeight, FrontIcons.Music, S.MusicDisc, "Music");
        bgmToggle = FrontWidgets.Switch(music.Transform, "Toggle", right, at);
        y += RowHeight + Gap;
        var sound = FrontWidgets.Row(card, "Sound", y, RowWidth, RowHeight, FrontIcons.Sound, S.SoundDisc, "Sound effects");
        sfxToggle = FrontWidgets.Switch(sound.Transform, "Toggle", right, at);
        y += RowHeight + Gap;
        var vibration = FrontWidgets.Row(card, "Vibration", y, RowWidth, RowHeight, FrontIcons.Vibration, S.VibrationDisc, "Vibration");
        vibToggle = FrontWidgets.Switch(vibration.Transform, "Toggle", right, at);
        y += RowHeight + Gap;
        var data = FrontWidgets.Row(card, "PlayData", y, RowWidth, 170f, FrontIcons.Data, S.DataDisc, "Share play data", "Anonymous stats that help us improve");
        dataToggle = FrontWidgets.Switch(data.Transform, "Toggle", right, at);
        y += 170f + Gap;

        var graphics = Ui.Panel(card, "Graphics", S.Row, 44f);
        graphics.RaycastTarget = false;
        graphics.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(RowWidth, 380f), new Vector2(0.5f, 0f));
        FrontWidgets.IconDisc(graphics.Transform, "Icon", FrontIcons.Quality, S.QualityDisc, Vector2.Zero, new Vector2(24f, 20f), 110f);
        var title = Ui.Text(graphics.Transform, "Label", "Graphics", 56f, S.Ink);
        title.Align = HorizontalAlign.Left;
        title.Wrap = false;
        title.Rect.Place(Vector2.Zero, new Vector2(160f, 20f), new Vector2(600f, 110f), Vector2.Zero);
        qualityChoice = QualityChoice.Build(graphics.Transform, new Vector2(0f, 145f), RowWidth - 40f);
        y += 380f + Gap;

        btnConsent = FrontWidgets.ChunkyButton(card, "Consent", "Privacy choices", S.Blue, S.BlueEdge,
            new Vector2(0.5f, 0f), new Vector2(0f, y + 70f), new Vector2(RowWidth, 130f), 60f);

        _resumeButton = FrontWidgets.ChunkyButton(card, "Resume", RESUME_TEXT, S.Green, S.GreenEdge,
            new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(620f, 170f), 80f);
        var version = Ui.Text(card, "Version", "BrickHatch " + AppVersion.Number, 34f, S.InkSoft);
        version.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(700f, 50f), new Vector2(0.5f, 1f));
        version.Wrap = false;
    }
}
