/*
 * Builds the banner's whole entity tree once, hidden, and then reuses it for whichever banner
 * Present is given. Present copies the banner's state under the network's lock, repaints only for
 * a different creative and calls Layout only when the rectangle or the expanded state differs from
 * the last one. Taps are passed to the network rather than handled here, so a fold or unfold
 * becomes visible when a later Present reads the new state. Layout turns window pixels into canvas
 * units and sizes the strip's parts as fractions of its height.
 */
using System.Numerics;
using Kiln.UI;

namespace Kiln.Services.Local;

/// <summary>
/// The banner strip at the window's edge: app icon, name, pitch and an install button, sized in window pixels
/// like an adaptive banner. A collapsible banner opens to a large card with the game's art and folds down.
/// </summary>
public sealed class DemoBannerView
{
    readonly DemoAdNetwork network;
    readonly Entity root;
    readonly UiRect rootRect;
    readonly Image topLine;
    readonly Entity strip;
    readonly UiRect stripRect;
    readonly DemoAdArt icon;
    readonly UiRect iconTile;
    readonly Text title, tagline;
    readonly Button cta;
    readonly Image badge;
    readonly DemoAdGlyph info;
    readonly Entity big;
    readonly DemoAdArt bigArt;
    readonly Button collapse;
    readonly Button expand;
    /// <summary>
    /// Null while hidden; the click handlers use it to know which banner a tap belongs to.
    /// </summary>
    DemoBanner? shown;
    /// <summary>
    /// The creative last painted, compared by reference, so a new ad object triggers a repaint even
    /// if its texts are equal.
    /// </summary>
    DemoServedAd? shownAd;
    Rect laidOut;
    /// <summary>
    /// Starts at -1, which no strip height equals, so the first Layout places every part of the
    /// strip.
    /// </summary>
    float stripUnits = -1f, time;
    bool shownExpanded;

    internal DemoBannerView(DemoAdNetwork network, Transform parent)
    {
        this.network = network;
        root = DemoAdUi.Node(parent, "Banner");
        rootRect = root.Get<UiRect>()!;
        // With anchors and pivot all at zero, the anchored position is simply the corner of the
        // rectangle in canvas units.
        rootRect.AnchorMin = rootRect.AnchorMax = Vector2.Zero;
        rootRect.Pivot = Vector2.Zero;
        root.Add<Image>(i => i.Color = Color.Hex("#FBFBFD"));
        // The whole background is a button, so a tap beside the install button counts as a click
        // too.
        root.Add<Button>(b => { b.PressScale = 1f; b.PressedTint = new Color(0.93f, 0.93f, 0.95f); }).OnClick.AddListener(Click);
        topLine = Ui.Image(root.Transform, "Line", Color.Hex("#DADDE3"));
        topLine.RaycastTarget = false;
        topLine.Rect.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 0f));
        topLine.Rect.Pivot = new Vector2(0.5f, 0f);

        big = DemoAdUi.Node(root.Transform, "Expanded");
        big.Add<ClipRect>();
        bigArt = big.Add<DemoAdArt>(a => a.RaycastTarget = false);
        collapse = DemoAdUi.Button(big.Transform, "Collapse", "", new Color(0f, 0f, 0f, 0.45f), Color.White, () => SetExpanded(false), 10f, 999f);
        DemoAdUi.Glyph(collapse.Transform, "Chevron", DemoAdGlyphKind.ChevronDown, Color.White).Rect.Stretch(14f, 14f, 14f, 14f);

        strip = DemoAdUi.Node(root.Transform, "Strip");
        stripRect = strip.Get<UiRect>()!;
        // Pinned to the bottom edge (y grows downwards), so when the root gets taller the strip
        // stays put and the card takes the space above it.
        stripRect.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        stripRect.Pivot = new Vector2(0.5f, 1f);
        icon = DemoAdUi.Icon(strip.Transform, "Icon", 18f);
        // Icon returns the art, which sits inside the rounded tile; the tile is its parent, and
        // moving that carries art and rim along.
        iconTile = icon.Entity.Transform.Parent!.Entity.Get<UiRect>()!;
        title = DemoAdUi.Label(strip.Transform, "Title", "", 40f, DemoAdUi.Ink, HorizontalAlign.Left);
        title.Wrap = false;
        title.BestFit = true;
        tagline = DemoAdUi.Label(strip.Transform, "Tagline", "", 30f, DemoAdUi.Muted, HorizontalAlign.Left, bold: false);
        tagline.Wrap = false;
        tagline.BestFit = true;
        // The white fill and empty label are overwritten by Present with the creative's own
        // colours and text before the strip is seen.
        cta = DemoAdUi.Button(strip.Transform, "Cta", "", Color.White, Color.White, Click, 30f, 20f);
        badge = DemoAdUi.Badge(strip.Transform, 30f);
        info = DemoAdUi.Glyph(strip.Transform, "Info", DemoAdGlyphKind.Info, DemoAdUi.Muted);
        expand = DemoAdUi.Button(strip.Transform, "Expand", "", new Color(0f, 0f, 0f, 0.06f), Color.White, () => SetExpanded(true), 10f, 999f);
        DemoAdUi.Glyph(expand.Transform, "Chevron", DemoAdGlyphKind.ChevronUp, DemoAdUi.Muted).Rect.Stretch(10f, 10f, 10f, 10f);
        root.SetActive(false);
    }

    public bool IsShown => shown != null;
    public DemoServedAd? Ad => shownAd;
    public bool Expanded => shownExpanded;
    public Rect PixelRect => laidOut;
    public Button CallToAction => cta;
    public Button CollapseButton => collapse;

    /// <summary>Keeps the strip on screen showing the banner's current creative; cheap when nothing changed.</summary>
    internal void Present(DemoBanner banner)
    {
        DemoServedAd? ad;
        bool expanded, collapsible;
        AdBannerPosition position;
        // Copies the fields in one go so that the rest of the method works on a consistent set
        // without holding the lock.
        lock (network.Gate)
        {
            ad = banner.Current;
            expanded = banner.Expanded;
            collapsible = banner.Collapsible;
            position = banner.Position;
        }
        // A banner whose first load has not been filled has nothing to paint, so the strip stays
        // away until a creative arrives.
        if (ad == null) { Hide(); return; }
        if (!root.ActiveSelf) root.SetActive(true);
        time += network.Engine?.Clock.UnscaledDeltaTime ?? 0f;
        // Strip icon and card art share one clock, which advances only while a creative is
        // presented.
        icon.Time = time;
        bigArt.Time = time;
        if (!ReferenceEquals(ad, shownAd))
        {
            shownAd = ad;
            var c = ad.Creative;
            icon.Creative = c;
            bigArt.Creative = c;
            title.Value = c.Title;
            tagline.Value = c.Tagline;
            cta.Get<Image>()!.Color = c.Accent;
            var label = DemoAdUi.LabelOf(cta);
            label.Value = c.CallToAction;
            label.Color = c.AccentText;
        }
        shown = banner;
        var rect = network.BannerLayout(position, expanded);
        // Hide leaves laidOut as it was, so coming back at the same place skips the layout; the
        // repaint does happen, because Hide clears shownAd.
        if (rect != laidOut || expanded != shownExpanded)
        {
            laidOut = rect;
            shownExpanded = expanded;
            // The strip's own height is asked for separately, since the rectangle's height
            // includes the card when expanded.
            Layout(rect, expanded, network.BannerLayout(position, false).Height);
        }
        // Checked outside the layout test because collapsible can be switched without the
        // rectangle changing; comparing first avoids needless SetActive calls.
        if (expand.Entity.ActiveSelf != (collapsible && !expanded)) expand.Entity.SetActive(collapsible && !expanded);
    }

    void Layout(Rect px, bool expanded, float stripPixels)
    {
        var screen = network.Engine.Screen;
        // Pixels divided by this scale give canvas units: at scale 0.5 a strip 360 pixels wide
        // becomes 720 units. The reference size has to agree with the canvas it is drawn on, or
        // the strip would miss its pixel rectangle.
        float scale = Canvas.ScaleFor(new Vector2(1080f, 1920f), screen.Width, screen.Height);
        float w = px.Width / scale, h = px.Height / scale, sh = stripPixels / scale;
        rootRect.AnchoredPosition = new Vector2(px.X / scale, px.Y / scale);
        rootRect.SizeDelta = new Vector2(w, h);
        // The line is 2.5% of the strip height but at least 2 units, so strips under 80 units
        // still show it.
        topLine.Rect.SizeDelta = new Vector2(0f, MathF.Max(2f, sh * 0.025f));
        big.SetActive(expanded);
        if (expanded)
        {
            var br = big.Get<UiRect>()!;
            // Leaves the lowest sh units free for the strip and fills the rest with the card.
            br.Stretch(0f, 0f, 0f, sh);
            collapse.Get<UiRect>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, sh * 0.12f), new Vector2(sh * 0.5f, sh * 0.5f), new Vector2(0.5f, 0f));
        }
        // Folding and unfolding keep the strip height, so the inner parts need no new placement
        // then.
        if (sh == stripUnits) return;
        stripUnits = sh;
        stripRect.SizeDelta = new Vector2(0f, sh);
        stripRect.AnchoredPosition = Vector2.Zero;
        float pad = sh * 0.12f;
        iconTile.Place(new Vector2(0f, 0.5f), new Vector2(pad * 1.6f, 0f), new Vector2(sh * 0.76f, sh * 0.76f), new Vector2(0f, 0.5f));
        float textX = pad * 2.6f + sh * 0.76f;
        float ctaW = sh * 1.9f;
        // For sh = 100 and w = 1080: pad is 12, the icon spans 19.2 to 95.2, text starts at 107.2
        // and the button is 190 wide, leaving 746.8 for text. It then ends at 854, before the
        // button's left edge at 873.2. The floor of 40 keeps the width positive on very narrow
        // strips.
        float textW = MathF.Max(40f, w - textX - ctaW - pad * 3f);
        title.FontSize = sh * 0.3f;
        title.MinFontSize = sh * 0.18f;
        title.Rect.Place(new Vector2(0f, 0.5f), new Vector2(textX, -sh * 0.14f), new Vector2(textW, sh * 0.36f), new Vector2(0f, 0.5f));
        tagline.FontSize = sh * 0.21f;
        tagline.MinFontSize = sh * 0.14f;
        tagline.Rect.Place(new Vector2(0f, 0.5f), new Vector2(textX, sh * 0.2f), new Vector2(textW, sh * 0.28f), new Vector2(0f, 0.5f));
        cta.Get<UiRect>()!.Place(new Vector2(1f, 0.5f), new Vector2(-pad * 1.4f, 0f), new Vector2(ctaW, sh * 0.56f), new Vector2(1f, 0.5f));
        cta.Get<Image>()!.CornerRadius = sh * 0.14f;
        var label = DemoAdUi.LabelOf(cta);
        label.FontSize = sh * 0.22f;
        label.MinFontSize = sh * 0.12f;
        badge.Rect.Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(sh * 0.36f, sh * 0.22f), new Vector2(0f, 0f));
        badge.CornerRadius = sh * 0.05f;
        var badgeText = badge.Transform.GetChild(0).Entity.Get<Text>()!;
        badgeText.FontSize = sh * 0.16f;
        info.Rect.Place(new Vector2(1f, 0f), new Vector2(-sh * 0.04f, sh * 0.04f), new Vector2(sh * 0.18f, sh * 0.18f), new Vector2(1f, 0f));
        // Sits left of the info glyph: at sh = 100 it covers 28 to 50 units from the right edge,
        // the glyph 4 to 22.
        expand.Get<UiRect>()!.Place(new Vector2(1f, 0f), new Vector2(-sh * 0.28f, sh * 0.03f), new Vector2(sh * 0.22f, sh * 0.22f), new Vector2(1f, 0f));
    }

    public void Hide()
    {
        // Returns early when already hidden, so it can be called repeatedly at no cost.
        if (shown == null && !root.ActiveSelf) return;
        shown = null;
        shownAd = null;
        root.SetActive(false);
    }

    void Click()
    {
        if (shown != null) network.BannerClicked(shown);
    }

    void SetExpanded(bool value)
    {
        // Changes the banner through the network only; shownExpanded is left for Present to
        // update, which makes it see a difference and lay out again.
        if (shown != null) network.SetBannerExpanded(shown, value);
    }
}
