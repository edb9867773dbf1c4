/*
 * Boots one registered screen and checks that it alone is on the stack and that two canvases
 * exist.
 */
using Farrowdale.ScenesManager;
using Kiln;
using Kiln.UI;

namespace Framework.Tests.ScenesManager;

public class DebugTests
{
    [Fact]
    public void Boots()
    {
        using var f = new ScreenFixture();
        f.Register("A");
        f.Boot("A");
        Assert.Equal(new[] { "A" }, f.Stack());
        var ui = UiModule.For(f.Engine)!;
        Assert.Equal(2, ui.Canvases.Count);
    }
}
