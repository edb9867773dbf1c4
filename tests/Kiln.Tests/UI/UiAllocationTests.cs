/*
 * Builds a HUD with a joystick, twenty laid-out buttons and an auto-sized score, then requires
 * zero bytes allocated on the test's thread over 120 frames of dragging.
 */
using System.Numerics;
using Kiln.Input;
using Kiln.UI;

namespace Kiln.Tests.UI;

public class UiAllocationTests
{
    [Fact]
    public void A_hud_being_laid_out_routed_and_dragged_over_allocates_nothing_per_frame()
    {
        using var host = UiTestKit.Host();
        var canvas = Ui.Canvas("HUD");
        new Entity("Stick", canvas.Transform).Add<Joystick>().Rect.Stretch();
        var list = Ui.Rect(canvas.Transform, "List").Stretch(40, 200, 40, 600);
        list.Entity.Add<VerticalLayout>();
        for (int i = 0; i < 20; i++)
        {
            var b = Ui.Button(list.Transform, $"B{i}", $"Button {i}", Color.White);
            b.Get<UiRect>()!.SizeDelta = new Vector2(400, 60);
        }
        var score = Ui.Text(canvas.Transform, "Score", "0", 60f, Color.White);
        score.AutoSize = true;
        score.Entity.Add<AlphaGroup>().Alpha = 0.5f;
        // A long drag on empty screen keeps the joystick busy through the measured frames.
        host.Input.Drag(2, new Vector2(270, 900), new Vector2(400, 700), frames: 300);
        // Sixty warm-up frames let first-use allocations happen before the mark. The drag starts
        // at frame 2 and lasts 300 frames, so it outlasts the 180 run here.
        host.Run(60);
        long before = ThreadAllocations.Begin();
        host.Run(120);
        Assert.Equal(0, ThreadAllocations.Since(before));
    }
}
