/*
 * Opens the game in a window, captures the home and the gameplay overlay and judges the pixels
 * that were drawn. AssertReadable measures a text's contrast inside its screen box, and CountNear
 * counts pixels close to a colour. The single test goes from the home overlay into a short collect
 * phase and waits for the clock and the rows to settle before the second capture. The captures are
 * also saved to the temp folder, where they can be looked at after a failure.
 */
using Farrowdale.ScenesManager;
using Kiln;
using Kiln.UI;

namespace Game.Tests.Hud;

/// <summary>The HUD in a real window (under xvfb in CI), read back from the screen.</summary>
[Collection(WindowCollection.Name)]
public class HudWindowTests
{
    /// <summary>
    /// Takes a channel from 0 to 255 to linear light: 10 / 255 = 0.039 still falls on the straight
    /// part, 11 / 255 = 0.043 on the curve.
    /// </summary>
    static double Linear(int c)
    {
        double s = c / 255.0;
        return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
    }

    static double Luminance(Screenshot.Pixel p) => 0.2126 * Linear(p.R) + 0.7152 * Linear(p.G) + 0.0722 * Linear(p.B);

    /// <summary>
    /// The contrast of a text with its background as drawn: the background is the most common shade of the text's
    /// box, the text its farthest shade from that on the side of the text's colour (the cores of its strokes).
    /// </summary>
    static double TextContrast(Screenshot shot, Rect box, bool lightText)
    {
        // Luminances of the box's pixels; those outside the capture are skipped, and too few left
        // fails the test instead of giving a meaningless ratio.
        var shades = new List<double>();
        for (int y = (int)box.Y; y < (int)box.YMax; y++)
            for (int x = (int)box.X; x < (int)box.XMax; x++)
                if (x >= 0 && y >= 0 && x < shot.Width && y < shot.Height) shades.Add(Luminance(shot[x, y]));
        Assert.True(shades.Count > 20, "the text box is on the screen");
        shades.Sort();
        // The middle of the sorted shades stands for the background, which holds as long as the
        // strokes cover less than half of the box.
        double background = shades[shades.Count / 2];
        // An extreme shade is used because the smoothed edges of the strokes lie between text and
        // background and would lower the ratio.
        double text = lightText ? shades[^1] : shades[0];
        double hi = Math.Max(text, background), lo = Math.Min(text, background);
        return (hi + 0.05) / (lo + 0.05);
    }

    static void AssertReadable(Screenshot shot, Text text, string what)
    {
        var k = text.Color;
        // A rough brightness without linearising is enough here, as it just picks which end of the
        // shades is the text.
        bool light = 0.2126 * k.R + 0.7152 * k.G + 0.0722 * k.B > 0.5;
        double c = TextContrast(shot, text.Rect.ScreenRect, light);
        Assert.True(c >= 4.5, $"{what} ('{text.Value}') has a contrast of {c:0.0}:1 with its background");
    }

    static int CountNear(Screenshot shot, Rect box, Color colour, int tolerance)
    {
        int n = 0;
        int r = (int)(colour.R * 255), g = (int)(colour.G * 255), b = (int)(colour.B * 255);
        for (int y = (int)box.Y; y < (int)box.YMax; y++)
            for (int x = (int)box.X; x < (int)box.XMax; x++)
            {
                if (x < 0 || y < 0 || x >= shot.Width || y >= shot.Height) continue;
                var p = shot[x, y];
                // All three channels must be within the tolerance: with 40, a channel of 200
                // matches from 160 to 240.
                if (Math.Abs(p.R - r) <= tolerance && Math.Abs(p.G - g) <= tolerance && Math.Abs(p.B - b) <= tolerance) n++;
            }
        return n;
    }

    [WindowFact]
    public void The_gameplay_overlay_shows_the_clock_and_the_leaderboard_readably_above_the_banner_strip()
    {
        using var window = WindowHarness.Open(seed: 3);
        var engine = window.Engine;
        engine.MakeCurrent();
        RemoteConfigHelper.Of(engine).SetLocalValue(GameplayLeaderboardController.REMOTE_SWITCH, "true");
        GameBoot.Start(engine, GameLaunch.Default with { Level = 3 });
        Assert.True(window.StepUntil(() => GameplayController.Instance?.GetLevelController()?.CurrentState != null
            && Manager.Object.GetState() == ManagerObject.State.SHIELD_OFF, 600), "the level should stand");
        window.Step(10);
        var screen = GameplayController.Instance!;
        var hud = screen.Entity.GetInChildren<UIManager>()!;

        var home = window.Capture(saveAs: Path.Combine(Path.GetTempPath(), "brickhatch-hud-home.png"));
        AssertReadable(home, hud._titleLevel!, "the level title");
        AssertReadable(home, hud._controlsHint!.GetInChildren<Text>()!, "the controls hint");
        AssertReadable(home, hud._shopButton!.GetInChildren<Text>()!, "the shop label");
        var coins = hud._homeUI!.GetInChildren<CurrencyUIController>()!;
        AssertReadable(home, coins._currencyText!, "the coin counter");
        // Screen y grows downwards, so the strip's top edge is the screen height less the strip's
        // height.
        float bannerTop = engine.Screen.Height - hud._bannerSpace!.Pixels;
        Assert.True(hud._controlsHint.Get<UiRect>()!.ScreenRect.YMax <= bannerTop, "the hint sits above the banner's strip");

        var level = screen.GetLevelController()!;
        // A short collect: the clock starts at 4 s left, already orange.
        level._collectTime = 5f;
        screen.StartGame();
        // With a collect time of 5 s the clock starts at 4, so this catches its first number.
        Assert.True(window.StepUntil(() => hud.IsClockRunning && hud.ClockSeconds == 4, 60 * 12), "the clock should count down");
        var board = screen.Entity.GetInChildren<GameplayLeaderboardController>()!;
        // Half a second at 60 steps a second, to be followed by a wait for the exact target
        // positions; a capture during the glide would measure rows out of place.
        window.Step(30);
        // The rows have glided into their slots.
        Assert.True(window.StepUntil(() => board._ranks.All(r => r._rectTransform!.AnchoredPosition == r.TargetPosition), 40));

        var shot = window.Capture(saveAs: Path.Combine(Path.GetTempPath(), "brickhatch-hud.png"));
        var clock = hud._clock!.Get<UiRect>()!.ScreenRect;
        int orange = CountNear(shot, clock, HudStyle.ClockOrange, 40);
        // The ring is thin, so a twentieth of the clock's box is asked for: 500 pixels of a 100 by
        // 100 box.
        Assert.True(orange > clock.Width * clock.Height * 0.05f, $"the ring should glow orange at 4 s left: {orange} pixels");
        Assert.Equal("4", hud._textClock!.Value);
        AssertReadable(shot, hud._textClock, "the clock");

        var shown = board._ranks.Where(r => r.IsShown).ToList();
        Assert.InRange(shown.Count, 3, 4);
        foreach (var row in shown)
        {
            var r = row._rectTransform!.ScreenRect;
            // The whole row has to lie right of 30% of the width and within the screen; at a width
            // of 540 that is from 162 to 540.
            Assert.True(r.X > engine.Screen.Width * 0.3f && r.XMax <= engine.Screen.Width, $"row {row._rankText!.Value} lies on the right");
            AssertReadable(shot, row._brickCountText!, $"the count of row {row._rankText.Value}");
            AssertReadable(shot, row._rankText, $"the rank of row {row._rankText.Value}");
        }
        Assert.True(shot.Colours(6) > 40, "a lit, coloured scene with the HUD over it");
    }
}
