using Kiln;
using Kiln.Hosting;

namespace Game.Tests.Common;

/// <summary>Which addresses the game opens: only well-formed web addresses and the store app's own details link.</summary>
public class OpenUrlHelperTests
{
    [Theory]
    [InlineData("https://brickhatch.example/privacy")]
    [InlineData("http://example.com")]
    [InlineData("HTTPS://Example.COM/a/b?c=d&e=f#top")]
    [InlineData("https://store.brickhatch.example/apps/details?id=com.brickhatch.game")]
    [InlineData("https://127.0.0.1:8443/x")]
    [InlineData("https://[::1]/x")]
    [InlineData("https://example.com/caf%C3%A9")]
    public void A_well_formed_web_address_reaches_the_opener_once_and_as_it_is(string address)
    {
        using var host = new HeadlessHost();
        var opened = new List<string>();
        host.Engine.App.UrlOpener = opened.Add;
        Assert.Null(OpenUrlHelper.Check(address, out var uri));
        Assert.True(OpenUrlHelper.OpenUrl(address));
        Assert.Equal(new[] { uri!.AbsoluteUri }, opened);
    }

    [Theory]
    [InlineData(null, "empty")]
    [InlineData("", "empty")]
    [InlineData("   ", "empty")]
    [InlineData("example.com", "absolute")]
    [InlineData("/etc/passwd", "absolute")]
    [InlineData("-https://example.com", "not well formed")]
    [InlineData("file:///etc/passwd", "'file'")]
    [InlineData("javascript:alert(1)", "absolute")]
    [InlineData("data:text/html,<b>hi</b>", "absolute")]
    [InlineData("mailto:someone@example.com", "absolute")]
    [InlineData("ftp://example.com/file", "'ftp'")]
    [InlineData("intent://details?id=com.brickhatch.game", "'intent'")]
    [InlineData("https://exa mple.com", "spaces")]
    [InlineData("https://example.com/ --new-window", "spaces")]
    [InlineData("https://example.com/\nSet-Cookie:x", "spaces")]
    [InlineData("https://example.com/\u0000", "control")]
    [InlineData("https://example.com/\u2028next", "spaces")]
    [InlineData("https:\\\\example.com", "backslash")]
    [InlineData("https://user:secret@example.com", "user name")]
    [InlineData("https:///only/a/path", "not well formed")]
    [InlineData("store://details?id=com.brickhatch.game;reboot", "details?id=")]
    [InlineData("store://details?id=com.x&y=1", "details?id=")]
    [InlineData("store://details?id=", "details?id=")]
    [InlineData("store://details?id=com.x#frag", "details?id=")]
    [InlineData("store://other?id=com.brickhatch.game", "details?id=")]
    [InlineData("store://details:99?id=com.brickhatch.game", "details?id=")]
    public void Anything_else_is_refused_with_the_reason_and_never_reaches_the_opener(string? address, string reason)
    {
        using var host = new HeadlessHost();
        var opened = new List<string>();
        host.Engine.App.UrlOpener = opened.Add;
        var refusal = OpenUrlHelper.Check(address, out var uri);
        Assert.NotNull(refusal);
        Assert.Contains(reason, refusal);
        Assert.Null(uri);
        Assert.False(OpenUrlHelper.OpenUrl(address));
        Assert.Empty(opened);
    }

    [Fact]
    public void An_address_longer_than_a_browser_takes_is_refused()
    {
        using var host = new HeadlessHost();
        var opened = new List<string>();
        host.Engine.App.UrlOpener = opened.Add;
        Assert.False(OpenUrlHelper.OpenUrl("https://example.com/" + new string('a', OpenUrlHelper.MAX_LENGTH)));
        Assert.Empty(opened);
    }

    // The desktop has no store app: its link is well formed but nobody handles it, so the store's web page follows.
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void The_store_page_opens_on_the_web_unless_the_store_app_took_the_player_away_and_back(bool leftAndCameBack, int webPages)
    {
        using var host = new HeadlessHost();
        var opened = new List<string>();
        host.Engine.App.UrlOpener = opened.Add;
        GameBoot.Setup(host.Engine, GameLaunch.Default);
        var store = new Entity("Store").Add<OpenUrlMyStore>();
        host.Step();
        Assert.Equal("store://details?id=" + host.Engine.App.Identifier, store.appUrl);
        Assert.True(OpenUrlHelper.IsOpenable(store.appUrl));
        Assert.True(OpenUrlHelper.IsOpenable(store.url));

        store.OpenUrl();
        // The screen that asked may go at once; the fallback does not go with it.
        store.Entity.Destroy();
        host.Run(20);
        if (leftAndCameBack)
        {
            host.Engine.App.SetFocus(false);
            host.Run(10);
            host.Engine.App.SetFocus(true);
        }
        host.Run(60);
        Assert.Empty(opened.FindAll(u => u.StartsWith("store:", StringComparison.Ordinal)));
        Assert.Equal(webPages, opened.Count);
        if (webPages > 0) Assert.Equal(new Uri(OpenUrlMyStore.PLAY_STORE_URL).AbsoluteUri, opened[0]);
        Assert.False(LinkOpener.Instance.IsOpening);
    }
}
