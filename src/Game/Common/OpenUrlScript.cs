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

    public void OpenUrl()
    {
        PrepareLinks();
        if (string.IsNullOrEmpty(appUrl)) OpenUrlHelper.OpenUrl(url);
        else LinkOpener.Instance.Open(appUrl, url);
    }

    /// <summary>A chance to fill the addresses in before they are opened.</summary>
    protected virtual void PrepareLinks() { }
}
