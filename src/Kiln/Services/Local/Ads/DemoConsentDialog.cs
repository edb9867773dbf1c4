/*
 * Asks one yes-or-no question and hands the result to a callback, which doubles as the open flag:
 * it is set exactly while the dialog is up. Open stores it and shows the prebuilt panel; a button
 * press, or Tick when the network closes things by itself, goes through Answer, which hides the
 * panel and calls back once. The overlay ignores Back while this is open, so there is no way to
 * dismiss it without an answer.
 */
using System.Numerics;
using Kiln.UI;

namespace Kiln.Services.Local;

/// <summary>The network's privacy consent dialog: asked on the first launch in a consent region, and again on request.</summary>
public sealed class DemoConsentDialog
{
    readonly DemoAdNetwork network;
    readonly Entity root;
    readonly Text body;
    readonly Button consent, refuse;
    /// <summary>
    /// Non-null means open; several askers are folded into this one delegate.
    /// </summary>
    Action<bool>? answer;
    /// <summary>
    /// Seconds since the dialog opened, used only for the automatic answer.
    /// </summary>
    float time;

    internal DemoConsentDialog(DemoAdNetwork network, Transform parent)
    {
        this.network = network;
        root = DemoAdUi.Node(parent, "Consent");
        root.Get<UiRect>()!.Stretch();
        var dim = Ui.Image(root.Transform, "Dim", new Color(0.05f, 0.06f, 0.1f, 0.7f));
        dim.Rect.Stretch();
        var panel = Ui.Panel(root.Transform, "Dialog", Color.White, 52f);
        // Fixed layout in a panel 1240 units high: the body runs from 350 to 770, the consent
        // button from 842 to 978, the refuse button from 996 to 1132 and the footer from 1154 to
        // 1204. Making one part taller means moving its neighbours.
        panel.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(940f, 1240f));
        var shield = DemoAdUi.Glyph(panel.Transform, "Shield", DemoAdGlyphKind.Shield, Color.Hex("#3A6FF7"));
        shield.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 64f), new Vector2(150f, 150f), new Vector2(0.5f, 0f));
        var check = DemoAdUi.Glyph(shield.Transform, "Check", DemoAdGlyphKind.Check, Color.White);
        check.Rect.Stretch(38f, 34f, 38f, 42f);
        var title = DemoAdUi.Label(panel.Transform, "Title", "Your privacy matters", 60f, DemoAdUi.Ink);
        title.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 246f), new Vector2(840f, 80f), new Vector2(0.5f, 0f));
        body = DemoAdUi.Label(panel.Transform, "Body", "", 40f, Color.Hex("#3D4252"), HorizontalAlign.Left, bold: false);
        body.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 350f), new Vector2(820f, 420f), new Vector2(0.5f, 0f));
        body.VerticalAlign = VerticalAlign.Top;
        body.LineSpacing = 1.3f;
        // The app name in the text varies in length, so the font may shrink to stay inside the
        // fixed box.
        body.BestFit = true;
        consent = DemoAdUi.Button(panel.Transform, "Consent", "Consent", Color.Hex("#3A6FF7"), Color.White, () => Answer(true), 50f, 40f);
        consent.Get<UiRect>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -262f), new Vector2(820f, 136f), new Vector2(0.5f, 1f));
        refuse = DemoAdUi.Button(panel.Transform, "Refuse", "Do not consent", Color.Hex("#EEF1F6"), DemoAdUi.Ink, () => Answer(false), 46f, 40f);
        refuse.Get<UiRect>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -108f), new Vector2(820f, 136f), new Vector2(0.5f, 1f));
        var foot = DemoAdUi.Label(panel.Transform, "Footer", "You can change your choice at any time in the settings.", 30f, DemoAdUi.Muted, bold: false);
        foot.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(840f, 50f), new Vector2(0.5f, 1f));
        root.SetActive(false);
    }

    public bool IsOpen => answer != null;
    public Button ConsentButton => consent;
    public Button RefuseButton => refuse;

    public void Open(bool firstLaunch, Action<bool> onAnswer)
    {
        if (answer != null)
        {
            // Already asking: the new asker gets the same answer.
            var earlier = answer;
            // The copy in a local is essential: a lambda reading the field would find it already
            // cleared by Answer. Askers are called in the order they came; the text and the
            // running timer stay those of the first, so firstLaunch has no effect here.
            answer = a => { earlier(a); onAnswer(a); };
            return;
        }
        answer = onAnswer;
        time = 0f;
        string app = network.Settings.AppName;
        body.Value = (firstLaunch ? "Welcome! " : "") + "We and our advertising partners use data such as a device identifier "
            + "to show you ads in " + app + ", including personalised ads, and to measure how they perform.\n\n"
            + "Consent lets us show ads that fit your interests. Without it you still see ads, only less relevant ones.";
        root.SetActive(true);
        // The last sibling is drawn on top, which puts the dialog above the banner, debugger and
        // full-screen ad.
        root.Transform.SetAsLastSibling();
        Log.Info("Demo ad network: consent dialog shown");
    }

    public void Tick(float dt)
    {
        if (answer == null) return;
        time += dt;
        // The automatic answer is consent, not refusal. With a delay of 2 and ticks of 0.5 seconds
        // it comes on the fourth tick.
        if (network.AutoClose && time >= network.Settings.ConsentAutoAnswer) Answer(true);
    }

    public void KeepOnTop()
    {
        // Needed after another part of the overlay has moved itself to the end; a closed dialog is
        // left where it is.
        if (answer != null) root.Transform.SetAsLastSibling();
    }

    void Answer(bool given)
    {
        var a = answer;
        // A press arriving after the question was settled finds no callback and is dropped, so
        // nobody is answered twice.
        if (a == null) return;
        // Cleared and hidden before the callback runs, so a callback that calls Open again starts
        // a fresh question instead of joining the finished one.
        answer = null;
        root.SetActive(false);
        a(given);
    }
}
