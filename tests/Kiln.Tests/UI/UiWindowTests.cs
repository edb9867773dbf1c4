/*
 * Draws the UI in a real window and judges it by pixels read back, click counts and allocated
 * bytes. Each test opens a harness without the 3D world, builds a canvas, steps frames, and then
 * captures or measures. The atlas test uses two helpers: one draws a label, captures it and then
 * adds more text, the other counts the bright pixels in the label's box. Its two windows are
 * opened in turn, and the counts from both are compared.
 */
using System.Numerics;
using Kiln.Input;
using Kiln.UI;

namespace Kiln.Tests.UI;

[Collection(WindowCollection.Name)]
public class UiWindowTests
{
    [WindowFact]
    public void A_canvas_draws_its_button_where_it_is_laid_out_and_a_scripted_click_there_fires_once()
    {
        // UI drawing only: the 3D renderer would paint its sky over the clear colour sampled below.
        using var window = WindowHarness.Open(seed: 1, world: false);
        window.Host.ClearColor = new Kiln.Color(0.1f, 0.1f, 0.1f);
        var canvas = Ui.Canvas("HUD");
        var banner = Ui.Text(canvas.Transform, "Title", "关卡 7 BrickHatch", 90f, Kiln.Color.White);
        banner.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(900f, 140f), new Vector2(0.5f, 0f));
        int clicks = 0;
        var button = Ui.Button(canvas.Transform, "Go", "GO", Kiln.Color.Hex("#FF3B7F"), () => clicks++);
        button.Get<UiRect>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 300f), new Vector2(500f, 200f));
        // A scale of 1 keeps the button at its laid-out size while pressed, so the sample 12 px
        // inside its left edge does not depend on press animation.
        button.PressScale = 1f;
        // Flying coins, the joystick, a radial ring and a radial sprite fill share the frame, so their drawing runs too.
        var fx = new Entity("Fx", canvas.Transform).Add<UiParticleEmitter>();
        fx.Rect.Stretch();
        var js = new Entity("Js", canvas.Transform).Add<Joystick>(j => j.ShowWhenIdle = true);
        js.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        var ring = Ui.Image(canvas.Transform, "Ring", Kiln.Color.Yellow);
        ring.Shape = ImageShape.Ring; ring.Type = ImageType.Filled; ring.FillMethod = FillMethod.Radial; ring.FillAmount = 0.7f;
        ring.Rect.Place(new Vector2(0f, 0.5f), new Vector2(150, 0), new Vector2(200, 200));
        var pie = Ui.Image(canvas.Transform, "Pie", Kiln.Color.Green);
        pie.Type = ImageType.Filled; pie.FillMethod = FillMethod.Radial; pie.FillAmount = 0.6f; pie.Sprite = UiIcons.Coin;
        pie.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-150, 0), new Vector2(200, 200));
        window.Step();
        fx.Emit(new Vector2(270, 700), new Vector2(500, 50), 10);
        var rect = button.Get<UiRect>()!.ScreenRect;
        // One frame has run and the capture runs twelve more, so the press at 5 and the release at
        // 6 both fall inside it, with several frames left before the last is read back.
        window.Input.PointerAt(5, rect.Center, true).PointerAt(6, rect.Center, false);

        var shot = window.Capture(frames: 12);
        Assert.Equal(1, clicks);
        // Sample the button off its label, and the background away from everything.
        shot.AssertNear((int)(rect.X + 12), (int)rect.Center.Y, 0xFF, 0x3B, 0x7F);
        // The clear colour 0.1 is 25.5 of 255, hence 26; the assertion's default tolerance of 8
        // per channel absorbs rounding.
        shot.AssertNear(5, shot.Height - 5, 26, 26, 26);
        // The title drew something bright in its box.
        bool anyWhite = false;
        // The scan takes every second pixel each way and stops at the first with red above 200,
        // far from the background's 26.
        var t = banner.Rect.ScreenRect;
        for (int y = (int)t.Y; y < (int)t.YMax && !anyWhite; y += 2)
            for (int x = (int)t.X; x < (int)t.XMax && !anyWhite; x += 2)
                anyWhite = shot[x, y].R > 200;
        Assert.True(anyWhite, "no text pixels in the title's rectangle");
    }

    [WindowFact]
    public void Drawing_labels_and_pictures_allocates_nothing_per_frame_once_they_are_up()
    {
        using var window = WindowHarness.Open(seed: 2, world: false);
        var canvas = Ui.Canvas("HUD");
        for (int i = 0; i < 6; i++)
        {
            var label = Ui.Text(canvas.Transform, "Label" + i, "Coins 1.20k +400 ✓", 60f, Kiln.Color.White);
            label.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 80f + i * 120f), new Vector2(900f, 100f), new Vector2(0.5f, 0f));
        }
        var coin = Ui.Image(canvas.Transform, "Coin", Kiln.Color.White);
        coin.Sprite = UiIcons.Coin;
        coin.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(160f, 160f));
        // Ten frames let layouts, glyphs and textures settle before the mark. The measured frames
        // use plain steps, since a capture would allocate its own pixel copy.
        window.Step(10);
        long mark = ThreadAllocations.Begin();
        window.Step(30);
        Assert.Equal(0, ThreadAllocations.Since(mark));
    }
    /// <summary>
    /// Counts pixels with red above 200 in the box. The bounds tests come before the pixel read
    /// because the screenshot's indexer throws outside the frame, so a box that hangs over the edge
    /// is clipped.
    /// </summary>
    static int Bright(Screenshot shot, Rect box)
    {
        int n = 0;
        for (int y = (int)box.Y; y < (int)box.YMax; y++)
            for (int x = (int)box.X; x < (int)box.XMax; x++)
                if (x >= 0 && y >= 0 && x < shot.Width && y < shot.Height && shot[x, y].R > 200) n++;
        return n;
    }

    /// <summary>
    /// Returns the label and its bright pixel count. The screenshot is taken before the extra texts
    /// are added, so they never affect the count; they are there for what they leave behind in the
    /// font. With no extra texts, the label is simply drawn and counted.
    /// </summary>
    static (Text Label, int Bright) DrawLabel(WindowHarness window, params string[] more)
    {
        window.Host.ClearColor = new Kiln.Color(0.1f, 0.1f, 0.1f);
        var canvas = Ui.Canvas("HUD");
        var label = Ui.Text(canvas.Transform, "Label", "HHHH 1234", 120f, Kiln.Color.White);
        label.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000f, 200f));
        window.Step(2);
        var shot = window.Capture(frames: 2);
        // Characters the font has not drawn yet grow its atlas, which goes up to the GPU again.
        for (int i = 0; i < more.Length; i++)
        {
            var extra = Ui.Text(canvas.Transform, "More" + i, more[i], 90f, Kiln.Color.White);
            extra.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 100f + 150f * i), new Vector2(1000f, 140f), new Vector2(0.5f, 0f));
            // The extra text has to be drawn, not just created, before its window closes.
            window.Step(2);
        }
        return (label, Bright(shot, label.Rect.ScreenRect));
    }

    [WindowFact]
    public void A_label_draws_the_same_in_a_second_window_after_the_first_grew_the_fonts_atlas()
    {
        int first;
        // The block closes the first window before the second opens; just the count is carried
        // over.
        using (var window = WindowHarness.Open(seed: 1, world: false))
            first = DrawLabel(window, "qzjx%&@#", "ÀÉÎÕÜ ÇÑ ¿¡").Bright;
        // Without this floor, two blank labels would pass, since 0 lies in the range 0 to 0.
        Assert.True(first > 500, "the label should draw in the first window");
        using (var window = WindowHarness.Open(seed: 1, world: false))
        {
            // The second window has textures of its own before the label comes, as a screen's pictures would be.
            var canvas = Ui.Canvas("Pictures");
            for (int i = 0; i < 4; i++)
            {
                var picture = Ui.Image(canvas.Transform, "Picture" + i, Kiln.Color.White);
                picture.Sprite = i % 2 == 0 ? UiIcons.Coin : UiIcons.Dot;
                // The pictures sit near the bottom edge, clear of the label's centred box, so
                // their bright pixels stay out of its count.
                picture.Rect.Place(new Vector2(0f, 1f), new Vector2(120f + 200f * i, -120f), new Vector2(160f, 160f));
            }
            window.Step(2);
            int second = DrawLabel(window).Bright;
            // The counts may differ by a tenth: with 2000 in the first window, 1800 to 2200
            // passes. Missing or garbled glyphs would be expected to fall outside.
            Assert.InRange(second, first * 0.9, first * 1.1);
        }
    }
}
