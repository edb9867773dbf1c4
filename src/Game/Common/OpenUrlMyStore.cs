using Kiln;
using Kiln.Platform;

/// <summary>Opens this game's page in the store: the store app's details link, then the store's web page.</summary>
public sealed class OpenUrlMyStore : OpenUrlScript
{
    /// <summary>The store app's link to this game.</summary>
    public static string PLAY_STORE_APP_URL => $"{LinkSettings.Instance.StoreAppScheme}://details?id={Identifier}";

    /// <summary>The store's web page of this game.</summary>
    public static string PLAY_STORE_URL => $"{LinkSettings.Instance.StoreWebPage}details?id={Identifier}";

    static string Identifier => Uri.EscapeDataString(App.Identifier);

    protected override void OnFirstFrame() => PrepareLinks();

    protected override void PrepareLinks()
    {
        appUrl = PLAY_STORE_APP_URL;
        url = PLAY_STORE_URL;
    }
}
