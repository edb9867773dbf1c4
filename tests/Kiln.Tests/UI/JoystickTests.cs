using System.Numerics;
using Kiln.Input;
using Kiln.UI;

namespace Kiln.Tests.UI;

public class JoystickTests
{
    static (Kiln.Hosting.HeadlessHost host, Joystick stick) Make(bool dev = false)
    {
        var host = new Kiln.Hosting.HeadlessHost(devBuild: dev);
        host.Engine.Screen.Resize(1080, 1920); // one pixel per unit
        var canvas = Ui.Canvas("HUD");
        var stick = new Entity("Stick", canvas.Transform).Add<Joystick>(j => { j.Radius = 100f; j.DeadZone = 0.2f; });
        stick.Rect.Stretch();
        host.Run(1);
        return (host, stick);
    }

    // Drag distance in pixels (x right, y down) and the values expected while held there.
    [Theory]
    [InlineData(50f, 0f, 0.5f, 0f)]
    [InlineData(0f, -60f, 0f, 0.6f)]      // screen up is positive vertical
    [InlineData(300f, 0f, 1f, 0f)]        // clamped to the radius
    [InlineData(-300f, 400f, -0.6f, -0.8f)]
    [InlineData(10f, 10f, 0f, 0f)]        // inside the dead zone
    public void A_drag_reads_as_clamped_values_with_a_dead_zone(float dx, float dy, float h, float v)
    {
        var (host, stick) = Make();
        using var _ = host;
        var from = new Vector2(500f, 1200f);
        int f = UiTestKit.NextFrame(host);
        host.Input.Drag(f, from, from + new Vector2(dx, dy), frames: 4, holdFrames: 5);
        host.Run(6);
        Assert.True(stick.IsHeld);
        Assert.Equal(h, stick.Horizontal, 3);
        Assert.Equal(v, stick.Vertical, 3);
        Assert.True(stick.Direction.Length() <= 1.0001f);
        host.Run(6);
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    // Where the finger goes down near the area's bottom edge (1920 - 200 units of room below it) and where the base comes up.
    [Theory]
    [InlineData(false, 1650f, 1650f)]
    [InlineData(true, 1650f, 1620f)]
    [InlineData(true, 1500f, 1500f)]
    public void A_joystick_kept_inside_its_area_comes_up_whole_above_the_strip_below_it(bool keepInside, float fingerY, float centreY)
    {
        var (host, stick) = Make();
        using var _ = host;
        stick.KeepInside = keepInside;
        stick.Rect.Stretch(0f, 0f, 0f, 200f);
        host.Run(1);
        int f = UiTestKit.NextFrame(host);
        host.Input.Drag(f, new Vector2(540f, fingerY), new Vector2(540f, fingerY - 50f), frames: 4, holdFrames: 5);
        host.Run(3);
        Assert.True(stick.IsHeld);
        Assert.Equal(centreY, stick.Center.Y, 3);
        Assert.Equal(540f, stick.Center.X, 3);
    }

    [Fact]
    public void A_press_on_a_button_does_not_reach_the_joystick()
    {
        var (host, stick) = Make();
        using var _ = host;
        var canvas = stick.Rect.Canvas!;
        var button = Ui.Button(canvas.Transform, "B", "B", Color.White);
        int fingers = 0;
        host.Engine.Events.Subscribe<FingerDown>(_ => fingers++);
        host.Run(1);
        var c = button.Get<UiRect>()!.ScreenRect.Center;
        int f = UiTestKit.NextFrame(host);
        host.Input.Drag(f, c, c + new Vector2(200f, 0f), frames: 3, holdFrames: 3);
        host.Run(5);
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(0, fingers);

        // The same drag on empty screen does.
        f = UiTestKit.NextFrame(host) + 5;
        host.Input.Drag(f, new Vector2(300, 300), new Vector2(500, 300), frames: 3, holdFrames: 3);
        host.Run(10);
        Assert.True(stick.IsHeld);
        Assert.Equal(1f, stick.Horizontal, 3);
        Assert.Equal(1, fingers);
    }

    // A development build keeps the letters for its debug keys (a Debug build always is one).
    [Theory]
    [InlineData(false, Key.D, 1f, 0f)]
    [InlineData(true, Key.D, 0f, 0f)]
    [InlineData(true, Key.Right, 1f, 1f)]
    [InlineData(false, Key.Left, -1f, -1f)]
    public void Keys_steer_when_no_finger_is_down(bool dev, Key key, float asPlayer, float asDeveloper)
    {
        var (host, stick) = Make(dev);
        using var _ = host;
        host.Input.Press(key, UiTestKit.NextFrame(host), frames: 5);
        host.Run(2);
        Assert.Equal(host.Engine.App.IsDevBuild ? asDeveloper : asPlayer, stick.Horizontal, 3);
    }
}
