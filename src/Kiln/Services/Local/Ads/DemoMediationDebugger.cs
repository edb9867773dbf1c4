/*
 * Builds a hidden panel that reports the demo network's state and can run test ads. Open shows it,
 * and Tick rewrites the text only when the network's UnitsVersion has moved. A full-screen test
 * takes two steps: Try notes the wanted format and starts a load, then later ticks poll the
 * channel until the ad can be shown or has failed. The banner button skips that wait and creates
 * or destroys its unit directly. OnDebugAdClosed writes the result of a finished test to the
 * status line.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Kiln.UI;

namespace Kiln.Services.Local;

/// <summary>
/// The network's debugger: every ad unit the app has used with its state and last error, the network's mode,
/// and buttons that load and show a test ad of each format on the debugger's own ad units.
/// </summary>
public sealed class DemoMediationDebugger
{
    static readonly Color Panel = Color.Hex("#1C2030");
    static readonly Color Soft = Color.Hex("#A9B0C3");

    readonly DemoAdNetwork network;
    readonly Entity root;
    readonly Text info, units, status;
    readonly Button interstitial, rewarded, appOpen, banner, close;
    /// <summary>
    /// Filled by the network on each refresh and reused, as is the string builder below.
    /// </summary>
    readonly List<(DemoAdUnit Unit, DemoAdUnitState State, AdSdkError? Error)> rows = new();
    readonly StringBuilder sb = new();
    /// <summary>
    /// The UnitsVersion the text was built from; Tick compares it with the network's current one.
    /// </summary>
    int shownVersion = -1;
    /// <summary>
    /// The format waiting to be shown, or null when none is. There is one slot, so a second Try
    /// replaces the first; pendingId has a meaning only while this is set.
    /// </summary>
    AdUnitFormat? pendingShow;
    string pendingId = "";

    internal DemoMediationDebugger(DemoAdNetwork network, Transform parent)
    {
        this.network = network;
        root = DemoAdUi.Node(parent, "Debugger");
        root.Get<UiRect>()!.Stretch();
        var dim = Ui.Image(root.Transform, "Dim", new Color(0f, 0f, 0f, 0.6f));
        dim.Rect.Stretch();
        var panel = Ui.Panel(root.Transform, "Panel", Panel, 44f);
        panel.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000f, 1720f));
        var title = DemoAdUi.Label(panel.Transform, "Title", "Mediation Debugger", 58f, Color.White, HorizontalAlign.Left);
        title.Rect.Place(new Vector2(0f, 0f), new Vector2(56f, 48f), new Vector2(880f, 76f), new Vector2(0f, 0f));
        var sub = DemoAdUi.Label(panel.Transform, "Sub", "Demo mediation network 1.0", 34f, Soft, HorizontalAlign.Left, bold: false);
        sub.Rect.Place(new Vector2(0f, 0f), new Vector2(56f, 128f), new Vector2(880f, 46f), new Vector2(0f, 0f));
        info = DemoAdUi.Label(panel.Transform, "Info", "", 32f, Color.White, HorizontalAlign.Left, bold: false);
        info.Rect.Place(new Vector2(0f, 0f), new Vector2(56f, 196f), new Vector2(888f, 200f), new Vector2(0f, 0f));
        info.VerticalAlign = VerticalAlign.Top;
        info.LineSpacing = 1.25f;
        var head = DemoAdUi.Label(panel.Transform, "UnitsHead", "Ad units", 42f, Color.White, HorizontalAlign.Left);
        head.Rect.Place(new Vector2(0f, 0f), new Vector2(56f, 420f), new Vector2(888f, 56f), new Vector2(0f, 0f));
        units = DemoAdUi.Label(panel.Transform, "Units", "", 30f, Color.White, HorizontalAlign.Left, bold: false);
        units.Rect.Place(new Vector2(0f, 0f), new Vector2(56f, 486f), new Vector2(888f, 640f), new Vector2(0f, 0f));
        units.VerticalAlign = VerticalAlign.Top;
        units.LineSpacing = 1.25f;
        // The list can reach 19 lines, nine units with an error line each plus the "more" line, so
        // the text may shrink to a size of 18 to fit the box.
        units.BestFit = true;
        units.MinFontSize = 18f;
        var tryHead = DemoAdUi.Label(panel.Transform, "TryHead", "Show a test ad", 42f, Color.White, HorizontalAlign.Left);
        tryHead.Rect.Place(new Vector2(0f, 1f), new Vector2(56f, -540f), new Vector2(888f, 56f), new Vector2(0f, 1f));
        var blue = Color.Hex("#3A6FF7");
        interstitial = Btn(panel.Transform, "Interstitial", blue, () => Try(AdUnitFormat.Interstitial), 0, 0);
        rewarded = Btn(panel.Transform, "Rewarded", blue, () => Try(AdUnitFormat.Rewarded), 1, 0);
        appOpen = Btn(panel.Transform, "App open", blue, () => Try(AdUnitFormat.AppOpen), 0, 1);
        banner = Btn(panel.Transform, "Banner", blue, ToggleBanner, 1, 1);
        status = DemoAdUi.Label(panel.Transform, "Status", "", 32f, Color.Hex("#FFD56B"), HorizontalAlign.Left, bold: false);
        status.Rect.Place(new Vector2(0f, 1f), new Vector2(56f, -196f), new Vector2(888f, 46f), new Vector2(0f, 1f));
        status.Wrap = false;
        status.BestFit = true;
        close = DemoAdUi.Button(panel.Transform, "Close", "Close", Color.Hex("#33394D"), Color.White, Close, 44f, 34f);
        close.Get<UiRect>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -44f), new Vector2(888f, 116f), new Vector2(0.5f, 1f));
        root.SetActive(false);
    }

    static Button Btn(Transform parent, string label, Color color, Action onClick, int col, int row)
    {
        var b = DemoAdUi.Button(parent, label, label, color, Color.White, onClick, 42f, 30f);
        // Cells are 436 wide and 116 high, with gaps of 16 and 18. The second column starts at 56
        // + 452 = 508 and ends at 944, level with the right edge of the 888-wide texts above.
        b.Get<UiRect>()!.Place(new Vector2(0f, 1f), new Vector2(56f + col * 452f, -404f + row * 134f), new Vector2(436f, 116f), new Vector2(0f, 1f));
        return b;
    }

    public bool IsOpen => root.ActiveSelf;
    public Button InterstitialButton => interstitial;
    public Button RewardedButton => rewarded;
    public Button AppOpenButton => appOpen;
    public Button BannerButton => banner;
    public Button CloseButton => close;
    public string Status => status.Value;
    public string UnitsText => units.Value;

    public void Open()
    {
        shownVersion = -1;
        root.SetActive(true);
        root.Transform.SetAsLastSibling();
        // Follows the raise above, so that a full-screen ad already showing is not covered by the
        // panel.
        network.Overlay?.KeepFullscreenOnTop();
        Refresh();
        Log.Info("Demo ad network: mediation debugger opened");
    }

    /// <summary>
    /// Dropping the pending request means an ad that finishes loading later does not pop up after
    /// the panel is gone. A test banner is left as it is.
    /// </summary>
    public void Close()
    {
        root.SetActive(false);
        pendingShow = null;
    }

    public void Tick(float dt)
    {
        // While the panel is closed nothing is polled or rebuilt; Open refreshes the text to catch
        // up.
        if (!root.ActiveSelf) return;
        if (network.UnitsVersion != shownVersion) Refresh();
        if (pendingShow is { } format)
        {
            var channel = network.ChannelFor(format);
            if (channel.IsReady(pendingId))
            {
                // Cleared before Show, so one press leads to one Show call. The status is also
                // written first, so a message set while Show runs is not overwritten.
                pendingShow = null;
                status.Value = Name(format) + ": showing";
                channel.Show(pendingId);
                return;
            }
            DemoAdUnitState state;
            AdSdkError? error;
            // State and error are read under one lock so that they belong to the same moment; the
            // label is written after the lock is released.
            lock (network.Gate)
            {
                var u = channel.Unit(pendingId);
                state = u.State;
                error = u.LastError;
            }
            // In any other state the request stays pending and is checked again on the next tick.
            // There is no time limit: it ends by showing, failing, being replaced or closing the
            // panel.
            if (state == DemoAdUnitState.Failed)
            {
                pendingShow = null;
                status.Value = Name(format) + ": " + (error?.Message ?? "failed to load");
            }
        }
    }

    void Try(AdUnitFormat format)
    {
        // A press while a full-screen ad is up is ignored and leaves any waiting request
        // untouched.
        if (network.ShownFormat != null) return;
        pendingId = DemoAdNetwork.DebuggerUnitPrefix + Slug(format);
        pendingShow = format;
        status.Value = Name(format) + ": loading…";
        var channel = network.ChannelFor(format);
        // A unit that is already filled is not loaded again; the next Tick finds it ready and
        // shows it.
        if (!channel.IsReady(pendingId)) channel.Load(pendingId);
    }

    /// <summary>
    /// Whether the unit exists decides the direction, so no separate on/off flag can drift from the
    /// network. The lock covers only the lookup and is released before the channel is changed.
    /// </summary>
    void ToggleBanner()
    {
        string id = DemoAdNetwork.DebuggerUnitPrefix + "banner";
        var channel = network.BannerChannel;
        bool exists;
        lock (network.Gate) exists = channel.Find(id) != null;
        if (exists)
        {
            channel.Destroy(id);
            status.Value = "Banner: removed";
        }
        else
        {
            // Created first, because the two calls after it address the unit by its id.
            channel.Create(id, AdBannerPosition.BottomCenter);
            channel.SetExtraParameter(id, "adaptive_banner", "true");
            channel.Show(id);
            status.Value = "Banner: loading…";
        }
    }

    /// <summary>One of the debugger's own test ads closed.</summary>
    internal void OnDebugAdClosed(DemoShowing s)
    {
        // Goes by the showing's Earned flag, so a video that was left early reports no reward.
        if (s.Format == AdUnitFormat.Rewarded)
            status.Value = s.Earned
                ? "Rewarded: reward granted (" + network.Settings.RewardAmount.ToString(CultureInfo.InvariantCulture) + " " + network.Settings.RewardLabel + ")"
                : "Rewarded: closed early, no reward";
        else status.Value = Name(s.Format) + ": closed";
    }

    public void Back() => Close();

    /// <summary>
    /// Rebuilds both text blocks from the network's current values, using the one shared builder
    /// for each in turn.
    /// </summary>
    void Refresh()
    {
        // Recorded before the units are collected: a change that arrives during the rebuild then
        // leaves the versions unequal, and the next Tick refreshes again. Recorded afterwards,
        // that change could be missed.
        shownVersion = network.UnitsVersion;
        string uid = network.UserId;
        var geo = network.ConsentGeography;
        // Three-valued: null means not asked yet. It is read once, so the null test and the value
        // below cannot disagree.
        var consent = network.ConsentGiven;
        sb.Clear();
        sb.Append("User id: ").Append(uid.Length == 0 ? "not set" : uid).Append('\n');
        sb.Append("Initialised: ").Append(network.IsInitialized ? "yes" : "not yet").Append("   ·   Geography: ").Append(geo).Append('\n');
        sb.Append("Consent: ").Append(consent == null ? "not asked" : consent.Value ? "given" : "refused").Append('\n');
        sb.Append("Mode: ").Append(network.Behaviour).Append(network.Offline ? "   ·   offline" : "   ·   online");
        info.Value = sb.ToString();

        // The list is not cleared here, so this relies on CollectUnits to replace the old rows.
        network.CollectUnits(rows);
        sb.Clear();
        if (rows.Count == 0) sb.Append("No ad unit has been used yet.");
        int shown = 0;
        foreach (var (u, state, error) in rows)
        {
            // Lists nine units at most. With 12 units the tenth pass writes "… and 3 more" and
            // stops; with exactly nine no such line appears.
            if (shown++ == 9) { sb.Append("… and ").Append(rows.Count - 9).Append(" more"); break; }
            sb.Append(Name(u.Format)).Append("  ").Append(u.Id).Append("  —  ").Append(state)
              .Append("  (").Append(u.Fills).Append('/').Append(u.Requests).Append(" filled, ").Append(u.Impressions).Append(" shown)\n");
            if (error != null) sb.Append("      last error: ").Append(error.Code).Append(' ').Append(error.Message).Append('\n');
        }
        // Each unit row ends in a newline, and the last one would add an empty line to the text
        // being fitted.
        units.Value = sb.ToString().TrimEnd('\n');
    }

    static string Name(AdUnitFormat f) => f switch
    {
        AdUnitFormat.AppOpen => "App open",
        _ => f.ToString(),
    };

    static string Slug(AdUnitFormat f) => f switch
    {
        AdUnitFormat.AppOpen => "app-open",
        AdUnitFormat.Interstitial => "interstitial",
        AdUnitFormat.Rewarded => "rewarded",
        _ => "banner",
    };
}
