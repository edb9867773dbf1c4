/*
 * Asks the player for a star rating, stores the answer and then hands control back to whoever
 * opened the prompt. CanShowReview decides from the saved level, the stored answer and a threshold
 * whether to ask, and Show opens the scene with the caller's continuation packed in a PopupData.
 * OnActive wires the buttons and the slider, and the first answer sets _answered, so later taps
 * are ignored. The continuation is held until OnHidden, which runs it directly or passes it on to
 * a thank-you popup. Build must have made the widgets before OnActive, since the listeners attach
 * to the fields it fills.
 */
using System.Collections;
using System.Numerics;
using Farrowdale.ScenesManager;
using Kiln;
using Kiln.Platform;
using Kiln.UI;
using TovelGames.TovelAdsManager.API;

/// <summary>
/// The "Rating" prompt, offered after a won level from a threshold level on: a star slider that a pair of eyes
/// follows, a rate button and a not-now button that shows after a second. Four stars or more open the game's
/// store page; any rating ends the offer for good, and not now puts it off by some levels.
/// </summary>
public sealed class RatingController : Controller, IAutoplayAnswer
{
    public const string RATING_SCENE_NAME = "Rating";
    /// <summary>
    /// Holds a Response as its number, so renumbering that enum would change the meaning of answers
    /// already saved.
    /// </summary>
    public const string PREF_HAS_REVIEWED = "HasReviewed";
    /// <summary>
    /// The level index before which a postponed offer stays away; it reads as 0 until the player
    /// first taps not now.
    /// </summary>
    public const string PREF_LEVEL_RATING_THREEHOLD = "RatingLevel";
    public const string THANK_YOU_TEXT = "Thank You For Your Review!";
    public const string POPUP_SCENE_NAME = "Popup";
    public const int STORE_FROM_STARS = 4;

    /// <summary>The player's last answer, as stored in "HasReviewed".</summary>
    public enum Response { NotSet = 0, Rated = 1, Later = 2, DontShowAgain = 3 }

    /// <summary>
    /// A class rather than a bare int, so the setter of _levelRatingThreehold can change Level in
    /// place on the object the slot hands out.
    /// </summary>
    sealed class Threshold
    {
        public int Level = 5;
    }

    static readonly EngineLocal<Threshold> Thresholds = new(static _ => new Threshold());

    public Slider? rateSlider;
    public Button? notNowBtn;
    public Button? rateBtn;
    public RatingEye? _leftEye;
    public RatingEye? _rightyEye;
    public OpenUrlMyStore? _store;

    /// <summary>
    /// The caller's continuation; stays null when the screen is opened with anything but a
    /// PopupData, and OnHidden then has nothing to run.
    /// </summary>
    [NonCloned] PopupData? onRateFinish;
    /// <summary>
    /// The delegates are kept in fields so that OnDestroyed removes exactly what OnActive added.
    /// </summary>
    [NonCloned] Action? _onNotNow, _onRate;
    [NonCloned] Action<float>? _onSlider;
    [NonCloned] bool _answered;

    /// <summary>The level from which the offer is due, as last read (5 until remote config says otherwise).</summary>
    public static int _levelRatingThreehold
    {
        get => Thresholds.Current.Level;
        set => Thresholds.Current.Level = value;
    }

    public override string SceneName() => RATING_SCENE_NAME;

    /// <summary>Whether the offer is due now, after a win at the saved level.</summary>
    public static bool CanShowReview()
    {
        // The last known level is passed as the fallback and the result written back, so a missing
        // config value keeps the earlier threshold.
        _levelRatingThreehold = RemoteConfigHelper.GetInt("show_rate_after_stage", _levelRatingThreehold);
        // The later of the two levels wins: with a saved 10 and a configured 5 the offer waits for
        // 10, while raising the config to 20 moves it to 20.
        int next = Math.Max(Prefs.GetInt(PREF_LEVEL_RATING_THREEHOLD, 0), _levelRatingThreehold);
        var answer = StoredResponse();
        // The "or" belongs to the pattern, so this reads as level reached and answer one of the
        // two. Rated and DontShowAgain both end the offer, whatever the level.
        return UserProgressManager.Instance.GetCurrentLevelIndex() >= next && answer is Response.NotSet or Response.Later;
    }

    /// <summary>Adds the prompt over the level; <paramref name="onDone"/> runs once it has been answered and has gone.</summary>
    public static void Show(Action onDone)
    {
        // The same action serves as onOk and onCancel, so the caller continues whichever way a
        // popup showing this data is answered.
        Manager.Add(RATING_SCENE_NAME, new PopupData(PopupType.OK, THANK_YOU_TEXT, onDone, onDone));
    }

    public static Response StoredResponse()
    {
        int v = Prefs.GetInt(PREF_HAS_REVIEWED, 0);
        // The bounds mirror the numbers of Response; a new member needs a wider range here, or it
        // is read back as NotSet.
        if (v is >= 0 and <= 3) return (Response)v;
        Log.Warning($"Rating: '{PREF_HAS_REVIEWED}' holds {v}, which is no answer; treating it as not asked");
        return Response.NotSet;
    }

    static void Store(Response r) => Prefs.SetInt(PREF_HAS_REVIEWED, (int)r);

    public override void OnActive(object? data)
    {
        base.OnActive(data);
        onRateFinish = data as PopupData;
        _onNotNow ??= OnNotNow;
        _onRate ??= OnRateButton;
        _onSlider ??= OnSliderChange;
        notNowBtn?.OnClick.AddListener(_onNotNow);
        rateBtn?.OnClick.AddListener(_onRate);
        rateSlider?.OnValueChanged.AddListener(_onSlider);
        // Hidden until Co_ShowNotNow turns it on, one second after the screen is shown.
        notNowBtn?.Entity.SetActive(false);
        // Matches the five stars the slider starts with, which were set without a change event.
        SetEyesLook(5f);
    }

    public override void OnShown()
    {
        base.OnShown();
        StartRoutine(Co_ShowNotNow());
    }

    IEnumerator Co_ShowNotNow()
    {
        yield return Wait.RealSeconds(1f);
        notNowBtn?.Entity.SetActive(true);
    }

    public void OnSliderChange(float value) => SetEyesLook(value);

    public void SetEyesLook(float direction)
    {
        _leftEye?.SetFloat(RatingEye.DIRECTION, direction);
        _rightyEye?.SetFloat(RatingEye.DIRECTION, direction);
    }

    public void OnRateButton()
    {
        // Checked here as well as in OnGivingReview, because the store would otherwise open again
        // on a second tap before that check is reached.
        if (_answered) return;
        // Without a slider the rating counts as 5, which takes the store path.
        float stars = rateSlider?.Value ?? 5f;
        if (stars >= STORE_FROM_STARS)
        {
            // Coming back from the store is not a return that earns an app-open ad.
            if (TovelAdsManager.HasInstance) TovelAdsManager.Instance.BlockResumeAdForNextResumes(1);
            (_store ?? Get<OpenUrlMyStore>())?.OpenUrl();
        }
        // Sets _answered and closes, for low ratings as well as high ones.
        OnGivingReview();
    }

    public void OnGivingReview()
    {
        if (_answered) return;
        _answered = true;
        int stars = (int)MathF.Round(rateSlider?.Value ?? 5f);
        // The star count becomes part of the event name, for example "Rate_Rated_4".
        AnalyticsManager.LogEvent(string.Format("Rate_Rated_{0}", stars));
        Store(Response.Rated);
        Manager.Close(this);
    }

    public void OnNotNow()
    {
        if (_answered) return;
        _answered = true;
        Store(Response.Later);
        // Counts on from the threshold in force, not from the player's level: with nothing saved,
        // a threshold of 5 and an interval of 5 this stores 10, and the next not now stores 15.
        int next = Math.Max(Prefs.GetInt(PREF_LEVEL_RATING_THREEHOLD, 0), _levelRatingThreehold)
            + RemoteConfigHelper.GetInt("show_rate_interval_stage", 5);
        Prefs.SetInt(PREF_LEVEL_RATING_THREEHOLD, next);
        OnKeyBack();
    }

    public override void OnHidden()
    {
        base.OnHidden();
        var finish = onRateFinish;
        if (finish == null) return;
        // Cleared before use, so a repeated OnHidden can't run the continuation twice.
        onRateFinish = null;
        // After a rating the data goes on to the message popup, which shows the thank-you text and
        // calls onOk once it has hidden. In the other cases, or where that scene is not
        // registered, onOk runs here; doing both would continue the game twice.
        if (StoredResponse() == Response.Rated && Entity.Engine!.Scenes.IsRegistered(POPUP_SCENE_NAME))
            Manager.Add(POPUP_SCENE_NAME, finish);
        else finish.onOk?.Invoke();
    }

    protected override void OnDestroyed()
    {
        if (_onNotNow != null) notNowBtn?.OnClick.RemoveListener(_onNotNow);
        if (_onRate != null) rateBtn?.OnClick.RemoveListener(_onRate);
        if (_onSlider != null) rateSlider?.OnValueChanged.RemoveListener(_onSlider);
    }

    // ---- unattended runs ----

    public bool AwaitsAnswer => !_answered && notNowBtn != null && notNowBtn.Entity.ActiveInHierarchy && Manager.TopController() == this;

    public void Answer(RandomSource choices)
    {
        // Set before either handler runs, since OnRateButton reads the slider to choose its path.
        if (rateSlider != null) rateSlider.Value = choices.RangeInclusive(1, 5);
        if (choices.Chance(0.6f)) OnRateButton();
        else OnNotNow();
    }

    // ---- the screen's objects ----

    public static RatingController Build()
    {
        var root = new Entity(RATING_SCENE_NAME);
        var canvas = root.Add<Canvas>();
        return root.Add<RatingController>(r =>
        {
            r.canvases.Add(canvas);
            r.BuildContent();
        });
    }

    void BuildContent()
    {
        var size = new Vector2(900f, 1180f);
        var panel = ScreenTemplates.AddPopupWindow(this, size, ResultWidgets.Paper);
        var window = panel.Transform;
        BuildPattern(window, size);

        var t = window;
        ResultWidgets.Label(t, "Title", "Enjoying BrickHatch?", 84f, ResultWidgets.Ink, 60f, new Vector2(820f, 120f));
        ResultWidgets.Label(t, "Ask", "Tell us with a few stars", 54f, ResultWidgets.InkSoft, 185f, new Vector2(780f, 76f));

        _leftEye = Eye(t, "LeftEye", -130f, 14f);
        _rightyEye = Eye(t, "RightEye", 130f, -14f);

        var sliderRect = new Entity("Stars", t);
        sliderRect.Add<UiRect>().Place(ResultWidgets.Top, new Vector2(0f, 560f), new Vector2(760f, 160f), ResultWidgets.Top);
        var track = Ui.Image(sliderRect.Transform, "Track", Color.Hex("#F1E6D2"), 70f);
        track.Rect.Stretch(-10f, 6f, -10f, 6f);
        var lit = new List<Entity>();
        // Five equal cells with a star in the middle of each, at 0.1, 0.3, 0.5, 0.7 and 0.9 of the
        // width. Only the bright stars go into the list, in order from the left, as RateSlider
        // lights them by index.
        for (int i = 0; i < 5; i++)
        {
            float x = (i + 0.5f) / 5f;
            // An unlit star: the same star, faded into the track.
            var slot = Ui.Image(sliderRect.Transform, "Dim" + i, new Color(0.45f, 0.4f, 0.35f, 0.3f));
            slot.Sprite = HudSprites.Of(GameIcons.Star);
            slot.PreserveAspect = true;
            slot.RaycastTarget = false;
            slot.Rect.Place(new Vector2(x, 0.5f), Vector2.Zero, new Vector2(124f, 124f), new Vector2(0.5f, 0.5f));
            var star = ResultWidgets.Icon(sliderRect.Transform, "Star" + i, HudSprites.Of(GameIcons.Star), new Vector2(x, 0.5f), Vector2.Zero, 124f, new Vector2(0.5f, 0.5f));
            lit.Add(star.Entity);
        }
        rateSlider = sliderRect.Add<Slider>(s =>
        {
            // The lowest value is 1, so a rating of no stars can't be given.
            s.MinValue = 1f;
            s.MaxValue = 5f;
            s.WholeNumbers = true;
            s.TargetGraphic = track;
        });
        rateSlider.SetValueWithoutNotify(5f);
        // Has to sit on the slider's own entity, because RateSlider looks the Slider up there.
        sliderRect.Add<RateSlider>(r => r.stars = lit);

        rateBtn = ResultWidgets.Chunky(t, "Rate", "Rate", ResultWidgets.Go, 790f, new Vector2(620f, 170f), null, 84f);
        notNowBtn = ResultWidgets.Chunky(t, "NotNow", "Not now", ResultWidgets.Calm, 1000f, new Vector2(460f, 120f), null, 58f);
        _store = Entity.Add<OpenUrlMyStore>();
    }

    static RatingEye Eye(Transform parent, string name, float x, float tilt)
    {
        var white = Ui.Image(parent, name, Color.White);
        white.Shape = ImageShape.Ellipse;
        white.OutlineWidth = 8f;
        white.OutlineColor = ResultWidgets.Ink;
        white.RaycastTarget = false;
        white.Rect.Place(ResultWidgets.Top, new Vector2(x, 290f), new Vector2(180f, 220f), ResultWidgets.Top);
        var pupil = Ui.Image(white.Transform, "Pupil", ResultWidgets.Ink);
        pupil.Shape = ImageShape.Ellipse;
        pupil.RaycastTarget = false;
        pupil.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(78f, 96f));
        var shine = Ui.Image(pupil.Transform, "Shine", Color.White);
        shine.Shape = ImageShape.Ellipse;
        shine.RaycastTarget = false;
        shine.Rect.Place(new Vector2(0.3f, 0.3f), Vector2.Zero, new Vector2(24f, 24f));
        var lid = Ui.Image(white.Transform, "Lid", ResultWidgets.Paper);
        lid.RaycastTarget = false;
        // Starts with no height at the top edge of the eye, in the window's paper colour, and a
        // little wider than the eye's 180.
        lid.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, -6f), new Vector2(200f, 0f), new Vector2(0.5f, 0f));
        return white.Entity.Add<RatingEye>(e =>
        {
            e._pupil = pupil.Rect;
            e._lid = lid.Rect;
            // Repeats the height given to the white above; change the two together.
            e._height = 220f;
            e._tilt = tilt;
        });
    }

    static void BuildPattern(Transform window, Vector2 size)
    {
        var clip = new Entity("Pattern", window);
        clip.Add<UiRect>().Stretch(24f, 24f, 24f, 24f);
        clip.Add<ClipRect>();
        var tiles = new Entity("Tiles", clip.Transform);
        const float tile = 240f;
        tiles.Add<UiRect>().Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(size.X, size.Y + tile * 2f), new Vector2(0.5f, 0f));
        var dot = Color.Hex("#F6ECDB");
        // Spare columns and rows reach past the window's edges: 900 by 1180 with tiles of 240
        // gives 3 + 2 = 5 columns and 4 + 3 = 7 rows.
        int cols = (int)(size.X / tile) + 2, rows = (int)(size.Y / tile) + 3;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                var d = Ui.Image(tiles.Transform, "Dot", dot);
                d.Shape = ImageShape.Ellipse;
                d.RaycastTarget = false;
                // Odd rows shift by half a tile, 120, which staggers the dots.
                float x = c * tile + (r % 2 == 0 ? 0f : tile * 0.5f);
                d.Rect.Place(Vector2.Zero, new Vector2(x, r * tile), new Vector2(70f, 70f), new Vector2(0.5f, 0.5f));
            }
        clip.Add<UIPatternScroll>(s =>
        {
            s._pattern = tiles.Get<UiRect>();
            s._tile = tile;
        });
    }
}
