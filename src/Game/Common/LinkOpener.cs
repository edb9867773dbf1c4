using System.Collections;
using Kiln;

/// <summary>
/// Opens an app link and, when it did not take the player out of the game within a second, the web address
/// instead. Kept across screens: the screen that asked (a rating prompt) may close at once, and the web page
/// must still open after it.
/// </summary>
public sealed class LinkOpener : Component
{
    static readonly EngineSlot<LinkOpener> Live = new();

    bool _leftApp;
    bool _clicked;

    /// <summary>True from the app link until the fallback was decided.</summary>
    public bool IsOpening => _clicked;

    /// <summary>The running game's opener, made on first use.</summary>
    public static LinkOpener Instance
    {
        get
        {
            if (Live.Current is { } live) return live;
            var e = new Entity("LinkOpener") { Persistent = true };
            var opener = e.Add<LinkOpener>();
            Live.Set(opener);
            return opener;
        }
    }

    protected override void OnDestroyed() => Live.Clear(this);

    public void Open(string appUrl, string url)
    {
        _clicked = true;
        _leftApp = false;
        StartRoutine(Co_OpenAppLinkThenWeb(appUrl, url));
    }

    protected override void OnAppFocus(bool focused)
    {
        // Focus lost and back again means the app link took the player somewhere.
        if (_clicked) _leftApp = focused;
    }

    IEnumerator Co_OpenAppLinkThenWeb(string appUrl, string url)
    {
        OpenUrlHelper.OpenUrl(appUrl);
        yield return Wait.RealSeconds(1f);
        if (!_leftApp) OpenUrlHelper.OpenUrl(url);
        _leftApp = false;
        _clicked = false;
    }
}
