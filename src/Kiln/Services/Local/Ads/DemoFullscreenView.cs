/*
 * Shows one full-screen demo ad at a time. The constructor builds the entity tree for all three
 * formats once and leaves it hidden; Open then fills it from a DemoShowing and switches on the
 * pieces that format uses. Tick drives everything through Update, which advances the clocks, the
 * countdowns and the reward, and closes the ad by itself when the network's AutoClose is on. Taps
 * and the back key meet in CloseTapped, which decides between ignoring, asking and closing. Every
 * path out ends in Close, which hides the tree and hands the showing back to the network.
 */
using System.Globalization;
using System.Numerics;
using Kiln.UI;

namespace Kiln.Services.Local;

/// <summary>
/// The full-window ad: an interstitial (close button after a few seconds), a rewarded video (progress bar,
/// countdown, a question before giving up the reward) or an app-open ad (continue to the app). Plays in real
/// time, so a paused game does not stop it.
/// </summary>
public sealed class DemoFullscreenView
{
    /// <summary>
    /// Seconds until the ad is fully opaque; halfway, at 0.09 s, the alpha is 0.5.
    /// </summary>
    const float FadeIn = 0.18f;

    readonly DemoAdNetwork network;
    readonly Entity root;
    readonly AlphaGroup fade;
    readonly DemoAdArt art;
    readonly Text sponsor;
    readonly Image rewardPill;
    readonly Text rewardText;
    readonly Image closeDisc;
    readonly Image closeRing;
    readonly Text closeNumber;
    readonly DemoAdGlyph closeCross;
    readonly Button closeButton;
    readonly Entity card;
    readonly DemoAdArt cardIcon;
    readonly Text cardTitle, cardStudio, cardRating, cardTagline;
    readonly DemoAdGlyph[] cardStars;
    readonly Button cardCta;
    /// <summary>
    /// A child of the card, so it can be seen only while the card is active.
    /// </summary>
    readonly Image rewardBanner;
    readonly Entity strip;
    readonly DemoAdArt stripIcon;
    readonly Text stripTitle, stripStudio;
    readonly Button stripCta;
    readonly Entity progress;
    readonly Image progressFill;
    readonly Button continueButton;
    readonly Entity confirm;
    readonly Button confirmLeave, confirmResume;
    /// <summary>
    /// One ready-made text per whole second left, indexed by that number, so the countdown builds
    /// no strings while a video plays.
    /// </summary>
    readonly string[] rewardCountdown;

    /// <summary>
    /// Null means no ad is open. Tick, Click, Back, Leave and CloseTapped do nothing in that state,
    /// and Update relies on its callers to have checked it.
    /// </summary>
    DemoShowing? current;
    /// <summary>
    /// Two clocks in seconds: time runs from Open without a break, while video stops during the
    /// question and once the reward is earned. autoLeaveAt and completedAt are moments on the time
    /// clock, not on the video clock, and -1 means not set.
    /// </summary>
    float time, video, autoLeaveAt = -1f, completedAt = -1f;
    /// <summary>
    /// The two are never true together: the question opens only before completion, and the video
    /// cannot complete while it is open.
    /// </summary>
    bool completed, confirmOpen;
    /// <summary>
    /// The whole seconds now on screen, kept so that a label is written only when its number
    /// changes. -1 matches no real count and forces the first write.
    /// </summary>
    int shownNumber = -1, shownCountdown = -1;

    /// <summary>
    /// Builds the tree in drawing order, as later siblings draw over earlier ones: backdrop, art,
    /// progress bar, controls, then the question above them all. In these layouts y grows downward,
    /// so an anchor of y = 1 with a negative offset measures up from the bottom edge.
    /// </summary>
    internal DemoFullscreenView(DemoAdNetwork network, Transform parent)
    {
        this.network = network;
        root = DemoAdUi.Node(parent, "Fullscreen");
        root.Get<UiRect>()!.Stretch();
        fade = root.Add<AlphaGroup>();
        var backdrop = Ui.Image(root.Transform, "Backdrop", Color.Black);
        backdrop.Rect.Stretch();

        var artEntity = DemoAdUi.Node(root.Transform, "Creative");
        artEntity.Get<UiRect>()!.Stretch();
        art = artEntity.Add<DemoAdArt>();
        // PressScale 1 keeps the full-window art from shrinking under a finger; the darker tint is
        // the press feedback instead.
        var artButton = artEntity.Add<Button>(b => { b.PressScale = 1f; b.PressedTint = new Color(0.92f, 0.92f, 0.92f); });
        artButton.OnClick.AddListener(Click);

        progress = DemoAdUi.Node(root.Transform, "Progress");
        progress.Get<UiRect>()!.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        progress.Get<UiRect>()!.Pivot = new Vector2(0.5f, 1f);
        progress.Get<UiRect>()!.SizeDelta = new Vector2(0f, 16f);
        var track = Ui.Image(progress.Transform, "Track", new Color(1f, 1f, 1f, 0.28f));
        track.Rect.Stretch();
        // The track and the fill lie over the art, so they give up the pointer and let a tap there
        // reach the art's button.
        track.RaycastTarget = false;
        progressFill = Ui.Image(progress.Transform, "Fill", DemoAdUi.BadgeYellow);
        progressFill.Rect.Stretch();
        progressFill.Type = ImageType.Filled;
        progressFill.FillMethod = FillMethod.Horizontal;
        progressFill.RaycastTarget = false;

        var column = DemoAdUi.Node(root.Transform, "Column");
        // Controls under the column stay inside the safe area, while the backdrop, the art, the
        // progress bar and the question hang from the root and use the whole window.
        column.Get<UiRect>()!.FillSafeArea = true;

        var badge = DemoAdUi.Badge(column.Transform, 62f);
        badge.Rect.Place(new Vector2(0f, 0f), new Vector2(44f, 52f), badge.Rect.SizeDelta, new Vector2(0f, 0f));
        sponsor = DemoAdUi.Label(column.Transform, "Sponsor", "", 36f, Color.White, HorizontalAlign.Left, bold: false);
        sponsor.Rect.Place(new Vector2(0f, 0f), new Vector2(170f, 52f), new Vector2(600f, 62f), new Vector2(0f, 0f));
        sponsor.ShadowOffset = new Vector2(0f, 3f);
        sponsor.Wrap = false;

        rewardPill = Ui.Image(column.Transform, "RewardPill", new Color(0f, 0f, 0f, 0.55f), 36f);
        rewardPill.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(520f, 84f), new Vector2(0.5f, 0f));
        rewardPill.RaycastTarget = false;
        rewardText = DemoAdUi.Label(rewardPill.Transform, "Text", "", 40f, Color.White);
        rewardText.Rect.Stretch(20f, 0f, 20f, 0f);
        rewardText.Wrap = false;

        closeDisc = Ui.Image(column.Transform, "Close", new Color(0f, 0f, 0f, 0.5f));
        closeDisc.Shape = ImageShape.Ellipse;
        closeDisc.Rect.Place(new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(116f, 116f), new Vector2(1f, 0f));
        closeButton = closeDisc.Entity.Add<Button>(b => b.PressScale = 0.9f);
        closeButton.OnClick.AddListener(CloseTapped);
        closeRing = Ui.Image(closeDisc.Transform, "Ring", Color.White);
        closeRing.Rect.Stretch(8f, 8f, 8f, 8f);
        closeRing.Shape = ImageShape.Ring;
        closeRing.RingThickness = 8f;
        closeRing.Type = ImageType.Filled;
        closeRing.FillMethod = FillMethod.Radial;
        // The ring covers most of the close button and must not take its taps.
        closeRing.RaycastTarget = false;
        closeNumber = DemoAdUi.Label(closeDisc.Transform, "Seconds", "", 50f, Color.White);
        closeNumber.Rect.Stretch();
        closeNumber.Wrap = false;
        closeCross = DemoAdUi.Glyph(closeDisc.Transform, "Cross", DemoAdGlyphKind.Close, Color.White);
        closeCross.Rect.Stretch(36f, 36f, 36f, 36f);

        // The store card under the art.
        var cardPanel = Ui.Panel(column.Transform, "Card", new Color(1f, 1f, 1f, 0.97f), 48f);
        card = cardPanel.Entity;
        cardPanel.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -64f), new Vector2(980f, 560f), new Vector2(0.5f, 1f));
        card.Add<Button>(b => { b.PressScale = 1f; b.PressedTint = new Color(0.95f, 0.95f, 0.95f); }).OnClick.AddListener(Click);
        cardIcon = DemoAdUi.Icon(card.Transform, "Icon", 42f);
        // The returned art sits inside a holder node, and it is the holder that has to be placed.
        // The same goes for the star row and the strip's icon below.
        cardIcon.Entity.Transform.Parent!.Entity.Get<UiRect>()!.Place(new Vector2(0f, 0f), new Vector2(44f, 44f), new Vector2(188f, 188f), new Vector2(0f, 0f));
        cardTitle = DemoAdUi.Label(card.Transform, "Title", "", 62f, DemoAdUi.Ink, HorizontalAlign.Left);
        cardTitle.Rect.Place(new Vector2(0f, 0f), new Vector2(262f, 44f), new Vector2(680f, 76f), new Vector2(0f, 0f));
        cardTitle.Wrap = false;
        cardTitle.BestFit = true;
        cardStudio = DemoAdUi.Label(card.Transform, "Studio", "", 36f, DemoAdUi.Muted, HorizontalAlign.Left, bold: false);
        cardStudio.Rect.Place(new Vector2(0f, 0f), new Vector2(262f, 122f), new Vector2(680f, 48f), new Vector2(0f, 0f));
        cardStudio.Wrap = false;
        cardStars = DemoAdUi.Stars(card.Transform, 40f);
        cardStars[0].Transform.Parent!.Entity.Get<UiRect>()!.Place(new Vector2(0f, 0f), new Vector2(262f, 182f), new Vector2(216f, 40f), new Vector2(0f, 0f));
        cardRating = DemoAdUi.Label(card.Transform, "Rating", "", 34f, DemoAdUi.Muted, HorizontalAlign.Left, bold: false);
        cardRating.Rect.Place(new Vector2(0f, 0f), new Vector2(498f, 180f), new Vector2(440f, 44f), new Vector2(0f, 0f));
        cardRating.Wrap = false;
        cardTagline = DemoAdUi.Label(card.Transform, "Tagline", "", 44f, DemoAdUi.Ink, HorizontalAlign.Left, bold: false);
        cardTagline.Rect.Place(new Vector2(0f, 0f), new Vector2(44f, 262f), new Vector2(892f, 100f), new Vector2(0f, 0f));
        cardTagline.BestFit = true;
        // The button takes the bottom of the 560-high card: its top is at 560 - 44 - 150 = 366,
        // just under the tagline box, which ends at 262 + 100 = 362. Changing either height needs
        // a look at the other.
        cardCta = DemoAdUi.Button(card.Transform, "Cta", "", Color.White, Color.White, Click, 60f, 40f);
        cardCta.Get<UiRect>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -44f), new Vector2(892f, 150f), new Vector2(0.5f, 1f));

        rewardBanner = Ui.Image(card.Transform, "RewardEarned", Color.Hex("#2FB35A"), 34f);
        // Anchored to the card's top edge with its own bottom as pivot, so the banner floats 40
        // units above the card rather than inside it.
        rewardBanner.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, -40f), new Vector2(560f, 88f), new Vector2(0.5f, 1f));
        rewardBanner.RaycastTarget = false;
        var earned = DemoAdUi.Label(rewardBanner.Transform, "Text", "Reward earned!", 46f, Color.White);
        earned.Rect.Stretch(70f, 0f, 10f, 0f);
        earned.Wrap = false;
        var tick = DemoAdUi.Glyph(rewardBanner.Transform, "Check", DemoAdGlyphKind.Check, Color.White);
        tick.Rect.Place(new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(56f, 56f), new Vector2(0f, 0.5f));

        // The slim strip that rides under a playing video.
        var stripPanel = Ui.Panel(column.Transform, "Strip", new Color(1f, 1f, 1f, 0.95f), 36f);
        strip = stripPanel.Entity;
        stripPanel.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(980f, 200f), new Vector2(0.5f, 1f));
        strip.Add<Button>(b => b.PressScale = 1f).OnClick.AddListener(Click);
        stripIcon = DemoAdUi.Icon(strip.Transform, "Icon", 30f);
        stripIcon.Entity.Transform.Parent!.Entity.Get<UiRect>()!.Place(new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(144f, 144f), new Vector2(0f, 0.5f));
        stripTitle = DemoAdUi.Label(strip.Transform, "Title", "", 48f, DemoAdUi.Ink, HorizontalAlign.Left);
        stripTitle.Rect.Place(new Vector2(0f, 0.5f), new Vector2(196f, -26f), new Vector2(440f, 60f), new Vector2(0f, 0.5f));
        stripTitle.Wrap = false;
        stripTitle.BestFit = true;
        stripStudio = DemoAdUi.Label(strip.Transform, "Studio", "", 32f, DemoAdUi.Muted, HorizontalAlign.Left, bold: false);
        stripStudio.Rect.Place(new Vector2(0f, 0.5f), new Vector2(196f, 32f), new Vector2(440f, 44f), new Vector2(0f, 0.5f));
        stripStudio.Wrap = false;
        stripCta = DemoAdUi.Button(strip.Transform, "Cta", "", Color.White, Color.White, Click, 42f, 30f);
        stripCta.Get<UiRect>()!.Place(new Vector2(1f, 0.5f), new Vector2(-28f, 0f), new Vector2(280f, 112f), new Vector2(1f, 0.5f));

        // Shares CloseTapped with the round close button, so both obey the same rules on when an
        // ad may close.
        continueButton = DemoAdUi.Button(column.Transform, "Continue", "Continue to app", new Color(0.08f, 0.09f, 0.13f, 0.82f),
            Color.White, CloseTapped, 48f, 0f);
        continueButton.Get<UiRect>()!.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        continueButton.Get<UiRect>()!.Pivot = new Vector2(0.5f, 1f);
        continueButton.Get<UiRect>()!.SizeDelta = new Vector2(0f, 150f);
        continueButton.Get<UiRect>()!.AnchoredPosition = Vector2.Zero;
        var chevron = DemoAdUi.Glyph(continueButton.Transform, "Chevron", DemoAdGlyphKind.ChevronRight, Color.White);
        chevron.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-60f, 0f), new Vector2(60f, 60f), new Vector2(1f, 0.5f));

        // "Close this video?" over a paused video.
        confirm = DemoAdUi.Node(root.Transform, "Confirm");
        confirm.Get<UiRect>()!.Stretch();
        var dim = Ui.Image(confirm.Transform, "Dim", new Color(0f, 0f, 0f, 0.6f));
        dim.Rect.Stretch();
        var dialog = Ui.Panel(confirm.Transform, "Dialog", Color.White, 44f);
        dialog.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860f, 560f));
        var q = DemoAdUi.Label(dialog.Transform, "Question", "Close this video?", 58f, DemoAdUi.Ink);
        q.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 56f), new Vector2(760f, 80f), new Vector2(0.5f, 0f));
        var warn = DemoAdUi.Label(dialog.Transform, "Warning", "You will lose your reward.", 42f, DemoAdUi.Muted, bold: false);
        warn.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(760f, 70f), new Vector2(0.5f, 0f));
        confirmResume = DemoAdUi.Button(dialog.Transform, "Resume", "RESUME VIDEO", Color.Hex("#3A6FF7"), Color.White, Resume, 46f, 36f);
        // The resume button ends at 560 - 190 = 370 and the leave button starts at 560 - 44 - 124
        // = 392, which leaves a gap of 22 units between them.
        confirmResume.Get<UiRect>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(740f, 124f), new Vector2(0.5f, 1f));
        confirmLeave = DemoAdUi.Button(dialog.Transform, "Leave", "CLOSE VIDEO", Color.Hex("#EEF1F6"), DemoAdUi.Ink, Leave, 42f, 36f);
        confirmLeave.Get<UiRect>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -44f), new Vector2(740f, 124f), new Vector2(0.5f, 1f));

        // Rounded up, with one extra entry for zero: a length of 14.5 gives 15 seconds and 16
        // texts, from 0 to 15. The table is built once from the length set at this moment.
        int seconds = (int)MathF.Ceiling(network.Settings.RewardedLength);
        rewardCountdown = new string[seconds + 1];
        for (int i = 0; i <= seconds; i++) rewardCountdown[i] = "Reward in " + i.ToString(CultureInfo.InvariantCulture) + " s";

        confirm.SetActive(false);
        root.SetActive(false);
    }

    public bool IsOpen => current != null;
    public AdUnitFormat? Format => current?.Format;
    public DemoServedAd? Ad => current?.Ad;
    public bool ConfirmOpen => confirmOpen;
    /// <summary>
    /// Keeps its value after the ad has closed, until the next Open resets it; Elapsed does the
    /// same.
    /// </summary>
    public bool RewardCompleted => completed;
    public float Elapsed => time;

    // For tests and the debugger: the controls a player would use.
    public Button CloseButton => closeButton;
    public Button ContinueButton => continueButton;
    /// <summary>
    /// A rewarded ad offers the strip's button while the video plays and the card's button once the
    /// reward is earned, matching the swap in UpdateRewarded. With no ad open this is the card's
    /// button.
    /// </summary>
    public Button CallToAction => current?.Format == AdUnitFormat.Rewarded && !completed ? stripCta : cardCta;
    public Button LeaveButton => confirmLeave;
    public Button ResumeButton => confirmResume;
    public Entity Root => root;

    /// <summary>
    /// Resets all per-ad state before filling the views, because the same tree serves every ad. It
    /// replaces current without reporting an earlier showing to the network, so the previous ad has
    /// to be closed first.
    /// </summary>
    internal void Open(DemoShowing s)
    {
        current = s;
        time = 0f;
        video = 0f;
        completed = false;
        confirmOpen = false;
        autoLeaveAt = -1f;
        completedAt = -1f;
        shownNumber = -1;
        // Without this reset a stale label could survive: after a one-second video the last count
        // is 1 and the pill says "Reward granted", so the next such video would also start at 1
        // and never rewrite the text.
        shownCountdown = -1;
        var c = s.Ad.Creative;
        art.Creative = c;
        art.Time = 0f;
        cardIcon.Creative = c;
        stripIcon.Creative = c;
        sponsor.Value = "Sponsored · " + c.Studio;
        cardTitle.Value = c.Title;
        cardStudio.Value = c.Studio;
        cardRating.Value = c.RatingLine;
        cardTagline.Value = c.Tagline;
        DemoAdUi.SetStars(cardStars, c.Rating);
        SetCta(cardCta, c);
        stripTitle.Value = c.Title;
        stripStudio.Value = c.Studio;
        SetCta(stripCta, c);
        progressFill.Color = c.Accent;

        // An interstitial gets the card and the close disc; a rewarded video gets the strip,
        // progress bar, pill and disc, with the card held back until the reward; an app-open ad
        // gets the card and the continue button.
        bool rewardedAd = s.Format == AdUnitFormat.Rewarded, appOpen = s.Format == AdUnitFormat.AppOpen;
        card.SetActive(!rewardedAd);
        // The app-open card is raised to clear the 150-high continue button at the bottom edge,
        // which leaves 40 units between them.
        card.Get<UiRect>()!.AnchoredPosition = new Vector2(0f, appOpen ? -190f : -64f);
        rewardBanner.Entity.SetActive(false);
        strip.SetActive(rewardedAd);
        progress.SetActive(rewardedAd);
        rewardPill.Entity.SetActive(rewardedAd);
        continueButton.Entity.SetActive(appOpen);
        confirm.SetActive(false);
        closeDisc.Entity.SetActive(!appOpen);
        fade.Alpha = 0f;
        root.SetActive(true);
        // Last child of the overlay draws on top and gets the pointer first.
        root.Transform.SetAsLastSibling();
        // Has to follow the raise above, which would otherwise put this ad over the consent view
        // again.
        network.Overlay?.KeepConsentOnTop();
        // Sets the alpha, buttons and countdown for time 0 at once, so the first frame does not
        // show the previous ad's state. It reads the fields reset above and so has to come after
        // them.
        Update(0f);
        Log.Info($"Demo ad network: showing {s.Format} {s.Unit.Id}: {c.Title} from {s.Ad.Info.NetworkName}");
    }

    static void SetCta(Button b, DemoAdCreative c)
    {
        b.Get<Image>()!.Color = c.Accent;
        var label = DemoAdUi.LabelOf(b);
        label.Value = c.CallToAction;
        label.Color = c.AccentText;
    }

    public void Tick(float dt)
    {
        if (current == null) return;
        Update(dt);
    }

    /// <summary>
    /// Runs one step for the open ad. The shared clocks and the fade move first, because the format
    /// branches compare against the new time. A branch may close the ad, which clears current, so
    /// nothing after the switch may rely on it.
    /// </summary>
    void Update(float dt)
    {
        var s = current!;
        time += dt;
        art.Time = time;
        cardIcon.Time = time;
        stripIcon.Time = time;
        fade.Alpha = MathF.Min(1f, time / FadeIn);
        bool auto = network.AutoClose;
        switch (s.Format)
        {
            case AdUnitFormat.Interstitial:
                UpdateCloseTimer(network.Settings.InterstitialCloseDelay);
                if (auto && time >= s.AutoLength) Close();
                break;
            case AdUnitFormat.AppOpen:
            {
                // The continue button stays visible during the delay but takes no press until it
                // is over.
                bool ready = time >= network.Settings.AppOpenCloseDelay;
                continueButton.Interactable = ready;
                if (auto && time >= s.AutoLength) Close();
                break;
            }
            default:
                UpdateRewarded(s, dt, auto);
                break;
        }
    }

    /// <summary>
    /// Shows the ring and the seconds while the delay runs, then swaps them for the cross and
    /// enables the button. With a delay of 5 and time at 3.2, the ring is 0.64 full and the number
    /// is 2, as 1.8 is rounded up; the number therefore never shows 0.
    /// </summary>
    void UpdateCloseTimer(float delay)
    {
        float left = delay - time;
        bool ready = left <= 0f;
        closeButton.Interactable = ready;
        closeCross.Entity.SetActive(ready);
        closeRing.Entity.SetActive(!ready);
        closeNumber.Entity.SetActive(!ready);
        if (ready) return;
        closeRing.FillAmount = delay > 0f ? Math.Clamp(time / delay, 0f, 1f) : 1f;
        int n = (int)MathF.Ceiling(left);
        if (n != shownNumber) { shownNumber = n; closeNumber.Value = DemoAdUi.Number(n); }
    }

    /// <summary>
    /// Advances the video, grants the reward at its end and, in automatic play, acts out leaving
    /// early or closing after the reward. The close button works from the start here, because
    /// CloseTapped asks before giving up the reward.
    /// </summary>
    void UpdateRewarded(DemoShowing s, float dt, bool auto)
    {
        float length = network.Settings.RewardedLength;
        closeButton.Interactable = true;
        closeCross.Entity.SetActive(true);
        closeRing.Entity.SetActive(false);
        closeNumber.Entity.SetActive(false);
        // The question pauses the video clock only, and completion ends it, so the reward block
        // below runs at most once per showing.
        if (!completed && !confirmOpen)
        {
            video += dt;
            if (video >= length)
            {
                // A long frame can overshoot the end; cutting back to the length keeps the bar at
                // exactly full.
                video = length;
                completed = true;
                completedAt = time;
                // Called after completed is set, so anything that reads RewardCompleted in
                // response already sees true.
                network.RewardEarned(s);
                strip.SetActive(false);
                card.SetActive(true);
                rewardBanner.Entity.SetActive(true);
                rewardText.Value = "Reward granted";
            }
        }
        // A length of zero counts as a full bar and avoids dividing by zero.
        progressFill.FillAmount = length > 0f ? video / length : 1f;
        if (!completed)
        {
            // With a length of 15 and 3.2 s played, 11.8 is rounded up to "Reward in 12 s". The
            // clamp keeps the index inside the table even if the length read now is longer than
            // the one the table was built from.
            int n = Math.Clamp((int)MathF.Ceiling(length - video), 0, rewardCountdown.Length - 1);
            if (n != shownCountdown) { shownCountdown = n; rewardText.Value = rewardCountdown[n]; }
        }
        if (!auto) return;
        // The automatic question opens once per showing, since autoLeaveAt stays set afterwards.
        // With EarlyCloseAt at 4 the video stops at about 4 s, the question stays up for 0.6 s on
        // the time clock, and then Leave closes the ad without a reward.
        if (!completed && s.EarlyCloseAt >= 0f && video >= s.EarlyCloseAt && !confirmOpen && autoLeaveAt < 0f)
        {
            OpenConfirm();
            autoLeaveAt = time + 0.6f;
        }
        // A question opened by the player's own tap leaves autoLeaveAt at -1, so it waits for an
        // answer even in automatic play. A completed video stays up for another 1.2 s so that the
        // reward banner can be seen.
        if (confirmOpen && autoLeaveAt >= 0f && time >= autoLeaveAt) Leave();
        else if (completed && time - completedAt >= 1.2f) Close();
    }

    void OpenConfirm()
    {
        confirmOpen = true;
        confirm.SetActive(true);
    }

    void Resume()
    {
        confirmOpen = false;
        confirm.SetActive(false);
    }

    /// <summary>
    /// Closes without calling RewardEarned, which is all that giving up the reward means here.
    /// </summary>
    void Leave()
    {
        if (current == null) return;
        Log.Info("Demo ad network: rewarded video closed early; no reward");
        Close();
    }

    void CloseTapped()
    {
        var s = current;
        if (s == null) return;
        // Closing a rewarded video before its end only opens the question; after the reward it
        // closes directly.
        if (s.Format == AdUnitFormat.Rewarded && !completed) { OpenConfirm(); return; }
        // The delays are checked here as well as through Interactable, because the back key calls
        // this method without going through a button.
        if (s.Format == AdUnitFormat.Interstitial && time < network.Settings.InterstitialCloseDelay) return;
        if (s.Format == AdUnitFormat.AppOpen && time < network.Settings.AppOpenCloseDelay) return;
        Close();
    }

    void Click()
    {
        // Ignores the first 0.05 s, so a tap that lands just as the ad appears does not count as
        // an ad click. A click does not close the ad from here.
        if (current == null || time < 0.05f) return;
        network.Clicked(current);
    }

    /// <summary>The back key: closes when the ad allows it, asks first on a rewarded video, resumes from the question.</summary>
    public void Back()
    {
        if (current == null) return;
        if (confirmOpen) { Resume(); return; }
        CloseTapped();
    }

    /// <summary>
    /// Clears current and hides the tree before telling the network, so that whatever the network
    /// does in reply finds the view closed and may open the next ad. A second call finds null and
    /// does nothing, which keeps each showing to a single report.
    /// </summary>
    void Close()
    {
        var s = current;
        if (s == null) return;
        current = null;
        confirmOpen = false;
        confirm.SetActive(false);
        root.SetActive(false);
        network.CloseFullscreen(s);
    }
}
