/// <summary>
/// The addresses the game links to, "_GameSetting/LinkSettings": the privacy policy, and the store where the
/// game is listed (its app link scheme and its web page), both keyed by the app's identifier.
/// </summary>
public sealed class LinkSettings
{
    public const string PATH = "_GameSetting/LinkSettings";

    public string PrivacyPolicyUrl = "https://brickhatch.example/privacy";
    /// <summary>The store app's own link scheme; its links read "{scheme}://details?id={identifier}".</summary>
    public string StoreAppScheme = "store";
    /// <summary>The store's web page for apps; "details?id={identifier}" follows it.</summary>
    public string StoreWebPage = "https://store.brickhatch.example/apps/";

    static readonly LinkSettings Defaults = new();
    static readonly Lazy<LinkSettings> Loaded = new(static () => SingletonAsset.Load<LinkSettings>(PATH) ?? Defaults);

    /// <summary>The shipped settings; the built-in ones when the file is missing (logged).</summary>
    public static LinkSettings Instance => Loaded.Value;
}
