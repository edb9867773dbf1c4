using System.Collections;
using System.Numerics;
using Farrowdale.ScenesManager;
using Kiln;
using Kiln.UI;
using S = FrontStyle;

/// <summary>
/// The policy screen "PolicyAgreement", added over the loading screen on a first start (and whenever remote config
/// asks for it again while it has not been accepted): what the game keeps and sends, a link to the privacy policy
/// (opened in the browser through the checked opener), and the accept button. Only accepting closes it; the back
/// key does nothing.
/// </summary>
public sealed class PolicyAgreementController : Controller
{
    public const string POLICYAGREEMENT_SCENE_NAME = "PolicyAgreement";
    public const string PREF_HAS_ACCEPTED_POLICY = "HasAcceptedPolicy";
    public const string BODY =
        "Before you play, please read our Privacy Policy. It tells you what the game keeps on this computer " +
        "(your progress and settings) and the anonymous play data that helps us make the game better. " +
        "You can switch the play data off at any time in Settings.";

    public Button? _acceptButton;
    public Button? _policyButton;
    /// <summary>Where the policy link goes; the shipped link settings unless set.</summary>
    public string _policyUrl = LinkSettings.Instance.PrivacyPolicyUrl;

    [NonCloned] bool _accepted;

    static readonly WaitRealSeconds HiddenPoll = new(0.01f);

    public override string SceneName() => POLICYAGREEMENT_SCENE_NAME;

    /// <summary>True once the player has accepted the policy (the preference holds 1).</summary>
    public static bool HasAcceptedPolicy() => HasAcceptedPolicy(Engine.Current);

    public static bool HasAcceptedPolicy(Engine engine) => engine.Prefs.GetInt(PREF_HAS_ACCEPTED_POLICY, 0) == 1;

    /// <summary>The screen is due at start: remote config asks for it (it does unless told otherwise) and it is not accepted yet.</summary>
    public static bool ShouldShowOnStart(Engine engine) =>
        RemoteConfigHelper.GetBool(RemoteConfigKey.show_policy_on_start, true) && !HasAcceptedPolicy(engine);

    /// <summary>
    /// The start's policy step: adds the screen when it is due and waits until it has gone; finishes at once
    /// otherwise.
    /// </summary>
    public static IEnumerator Co_ShowIfNeeded(Engine engine)
    {
        if (!ShouldShowOnStart(engine)) yield break;
        bool hidden = false;
        Log.Info("Policy: asking the player to accept the privacy policy");
        Manager.Add(POLICYAGREEMENT_SCENE_NAME, null, null, () => hidden = true);
        while (!hidden) yield return HiddenPoll;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _acceptButton?.OnClick.AddListener(OnAccept);
        _policyButton?.OnClick.AddListener(OpenPolicy);
    }

    /// <summary>Stores the acceptance, logs it once analytics can take it, and closes the screen.</summary>
    public void OnAccept()
    {
        if (_accepted) return;
        _accepted = true;
        var engine = Entity.Engine!;
        engine.Prefs.SetInt(PREF_HAS_ACCEPTED_POLICY, 1);
        engine.Prefs.Flush();
        Log.Info("Policy accepted");
        // Analytics starts after this screen; the event waits for it instead of being dropped.
        var analytics = AnalyticsManager.Of(engine);
        analytics.CheckWaitForReady((_, ready) =>
        {
            if (ready) analytics.LogEvent(TrackingName.Policy_Btn_Accept_Tap);
        });
        Manager.Close(this);
    }

    /// <summary>Opens the privacy policy in the browser; a malformed address is refused (and logged) there.</summary>
    public void OpenPolicy() => OpenUrlHelper.OpenUrl(_policyUrl);

    // Accepting is the way on.
    public override void OnKeyBack() { }

    public static PolicyAgreementController Build()
    {
        var root = new Entity(POLICYAGREEMENT_SCENE_NAME);
        var canvas = root.Add<Canvas>();
        return root.Add<PolicyAgreementController>(p =>
        {
            p.canvases.Add(canvas);
            p.BuildContent();
        });
    }

    void BuildContent()
    {
        var card = FrontWidgets.Card(this, new Vector2(940f, 1360f));
        var top = new Vector2(0.5f, 0f);
        var title = FrontWidgets.CardHead(card, FrontIcons.Privacy, S.PrivacyDisc, "Welcome to BrickHatch!", 820f, 80f);
        var body = FrontWidgets.TextAt(card, "Body", BODY, 290f, new Vector2(800f, 500f), 48f, S.InkSoft);
        body.BestFit = true;
        body.MinFontSize = 30f;
        body.LineSpacing = 1.25f;

        // The link: a light row with a page glyph and the link's text.
        var link = new Entity("PolicyLink", card);
        link.Add<UiRect>().Place(top, new Vector2(0f, 830f), new Vector2(760f, 130f), top);
        link.Add<Image>(i => { i.Color = S.Row; i.CornerRadius = 65f; });
        _policyButton = link.Add<Button>();
        link.Add<ButtonClickFeedback>();
        FrontWidgets.IconDisc(link.Transform, "Icon", FrontIcons.Page, S.Link, new Vector2(0f, 0.5f), new Vector2(18f, 0f), 94f, new Vector2(0f, 0.5f));
        var linkText = Ui.Text(link.Transform, "Label", "Read the Privacy Policy", 50f, S.Link);
        linkText.Rect.Stretch(130f, 8f, 30f, 10f);
        linkText.Wrap = false;
        linkText.BestFit = true;

        _acceptButton = FrontWidgets.ChunkyButton(card, "Accept", "Accept & Play", S.Green, S.GreenEdge,
            new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(680f, 180f), 84f);
    }
}
