using System.Collections;
using Kiln;

/// <summary>
/// Opens a link from a button or from code: the app link first when there is one, and the web address when the
/// app link did not take the player out of the game within a second. Every address goes through
/// <see cref="OpenUrlHelper"/>.
/// </summary>
public class OpenUrlScript : Component
{
    public string url = LinkSettings.Instance.PrivacyPolicyUrl;
    public string appUrl = "";

    bool _leftApp;
    bool _clicked;

    public bool IsOpening => _clicked;

    public void OpenUrl()
    {
        PrepareLinks();
        _clicked = true;
        if (string.IsNullOrEmpty(appUrl))
        {
            OpenUrlHelper.OpenUrl(url);
            _clicked = false;
            return;
        }
        StartRoutine(Co_OpenAppLinkThenWeb());
    }

    /// <summary>A chance to fill the addresses in before they are opened.</summary>
    protected virtual void PrepareLinks() { }

    protected override void OnAppFocus(bool focused)
    {
        // Focus lost and back again means the app link took the player somewhere.
        if (_clicked) _leftApp = focused;
    }

    IEnumerator Co_OpenAppLinkThenWeb()
    {
        OpenUrlHelper.OpenUrl(appUrl);
        yield return Wait.RealSeconds(1f);
        if (!_leftApp) OpenUrlHelper.OpenUrl(url);
        _leftApp = false;
        _clicked = false;
    }
}
