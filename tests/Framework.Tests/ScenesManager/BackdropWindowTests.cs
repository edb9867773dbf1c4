/*
 * Renders two screens in a real window and compares pixels before and after the second is added.
 * The main screen is plain white and the popup a 400 by 400 box in the centre, so a pixel near the
 * corner shows the backdrop over the main screen and a pixel in the box shows the popup's own
 * colour.
 */
using System.Numerics;
using Farrowdale.ScenesManager;
using Kiln;
using Kiln.UI;

namespace Framework.Tests.ScenesManager;

/// <summary>
/// xUnit does not run tests of one collection in parallel, so the window tests sharing this name
/// take turns.
/// </summary>
[Collection(WindowCollection.Name)]
public class BackdropWindowTests
{
    [WindowFact]
    public void An_added_screen_dims_the_screen_below_with_its_backdrop()
    {
        using var window = WindowHarness.Open(seed: 1);
        window.Host.ClearColor = new Kiln.Color(0f, 0f, 0f);
        var engine = window.Engine;
        engine.Scenes.Register("Main", _ =>
        {
            var root = new Entity("Main");
            root.Add<Canvas>();
            Ui.Image(root.Transform, "Bg", Kiln.Color.White).Rect.Stretch();
            root.Add<ProbeController>(p => p.sceneName = "Main");
        });
        engine.Scenes.Register("Popup", _ =>
        {
            var root = new Entity("Popup");
            root.Add<Canvas>();
            var box = Ui.Image(root.Transform, "Box", Kiln.Color.Hex("#2EC4B6"));
            box.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 400f));
            root.Add<ProbeController>(p => p.sceneName = "Popup");
        });
        engine.Scenes.Load("Main");
        var before = window.Capture(frames: 30);
        Manager.Add("Popup");
        // The backdrop fades in, so frames must pass before its final strength can be measured.
        var after = window.Capture(frames: 30);
        Assert.Equal("Popup", Manager.TopController()!.SceneName());

        // A point near the corner, outside the popup's box, so nothing but the backdrop can change
        // it.
        var b = before[20, 20];
        Assert.True(b.R > 245 && b.G > 245 && b.B > 245, $"the main screen should be white before, got {b}");
        // White under black at 45 % gives about 140.
        float expected = 255f * (1f - 0.45f);
        var a = after[20, 20];
        Assert.InRange(a.R, expected - 10, expected + 10);
        Assert.InRange(a.G, expected - 10, expected + 10);
        Assert.InRange(a.B, expected - 10, expected + 10);
        // The popup's own content is not dimmed.
        after.AssertNear(270, 480, 0x2E, 0xC4, 0xB6, tolerance: 7);
    }
}
