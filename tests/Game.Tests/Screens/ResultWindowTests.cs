/*
 * Runs the game in a real window from level 2 to a win, then checks the result screen by its
 * pixels and by the texts its widgets report. One captured frame serves the colour and caption
 * checks. After that a pointer click on the claim button drives the coin counter up and loads the
 * next level. The steps depend on each other: the level must stand before it can be won, and the
 * result screen must be on top before its widgets are read.
 */
using System.Numerics;
using Farrowdale.ScenesManager;
using Kiln;
using Kiln.UI;

namespace Game.Tests.Screens;

/// <summary>The win panel in a real window (under xvfb in CI): what the player sees, and the coins landing in the counter.</summary>
[Collection(WindowCollection.Name)]
public class ResultWindowTests
{
    /// <summary>
    /// Scales channels from 0..1 to 0..255 for comparison with captured pixels; 0.5 becomes 127.5
    /// and rounds to 128.
    /// </summary>
    static (int R, int G, int B) Bytes(Color c) => ((int)MathF.Round(c.R * 255f), (int)MathF.Round(c.G * 255f), (int)MathF.Round(c.B * 255f));

    /// <summary>
    /// The fractions run from the rectangle's left and top edges, so 0.1 and 0.5 give a point a
    /// tenth of the way in at mid height, cut down to a whole pixel.
    /// </summary>
    static (int X, int Y) Inside(UiRect rect, float fx, float fy) =>
        ((int)(rect.ScreenRect.X + fx * rect.ScreenRect.Width), (int)(rect.ScreenRect.Y + fy * rect.ScreenRect.Height));

    [WindowFact]
    public void The_win_panel_offers_the_plain_and_the_doubled_reward_and_the_claimed_coins_land_in_the_counter()
    {
        using var window = WindowHarness.Open(seed: 5);
        var engine = window.Engine;
        GameBoot.Start(engine, new GameLaunch { Level = 2 });
        Assert.True(window.StepUntil(() => GameplayController.Instance?.GetLevelController()?.CurrentState != null
            && Manager.Object.GetState() == ManagerObject.State.SHIELD_OFF, 600), "the level should stand");
        var level = GameplayController.Instance!;
        level.StartGame();
        level.Win();
        Assert.True(window.StepUntil(() => Manager.TopController() is ResultController && Manager.Object.GetState() == ManagerObject.State.SHIELD_OFF, 300));
        var result = (ResultController)Manager.TopController()!;
        window.Step(30);

        // Kept in the temp folder for a look by eye.
        var shot = window.Capture(saveAs: Path.Combine(Path.GetTempPath(), "brickhatch-result-win.png"));
        var claim = result._nextLevelButton!.Get<UiRect>()!;
        var twice = result._multiplyButton!.Get<UiRect>()!;
        var paper = ScreenTemplates.Find<UiRect>(result, "Window")!;
        // Sampled near the left edge to stay clear of the caption, which is looked for between 30%
        // and 70% of the width.
        var (gx, gy) = Inside(claim, 0.1f, 0.5f);
        var (go, gg, gb) = Bytes(ResultWidgets.Go);
        shot.AssertNear(gx, gy, go, gg, gb, 12);
        var (ox, oy) = Inside(twice, 0.95f, 0.5f);
        var (ao, ag, ab) = Bytes(ResultWidgets.Ad);
        shot.AssertNear(ox, oy, ao, ag, ab, 12);
        var (px, py) = Inside(paper, 0.06f, 0.5f);
        var (po, pg, pb) = Bytes(ResultWidgets.Paper);
        shot.AssertNear(px, py, po, pg, pb, 12);
        // The labels are drawn: white caption pixels on the green button, dark title pixels on the paper.
        var c = claim.ScreenRect;
        // Looks at every second pixel both ways, so each hit stands for about four pixels of
        // caption.
        int white = 0;
        for (int y = (int)c.Y; y < (int)(c.Y + c.Height); y += 2)
            for (int x = (int)(c.X + c.Width * 0.3f); x < (int)(c.X + c.Width * 0.7f); x += 2)
                if (shot[x, y] is { R: > 230, G: > 230, B: > 230 }) white++;
        Assert.True(white > 20, $"the claim button should carry its caption ({white} white pixels)");
        Assert.Equal("240", result._rewardUIController!.ShownText);
        Assert.Equal("0", result._coinCounter!.ShownText);

        // A real click on the claim button: the coins fly, land and count up in the corner.
        var centre = new Vector2(c.X + c.Width / 2f, c.Y + c.Height / 2f);
        // Input is scheduled by frame number, so press and release are set one and three frames
        // ahead of the current one.
        int f = engine.Clock.FrameCount;
        window.Input.PointerAt(f + 1, centre, true).PointerAt(f + 3, centre, false);
        Assert.True(window.StepUntil(() => result._coinCounter.ShownText == "240" && !result._coinCounter.IsCounting, 60 * 4),
            $"the counter should count up to the reward, it shows {result._coinCounter.ShownText}");
        // Comparing with the old controller matters: the won level's own instance would otherwise
        // satisfy the wait at once.
        Assert.True(window.StepUntil(() => GameplayController.Instance is { } g && g != level, 60 * 10), "the next level should load");
        Assert.Equal(3, UserProgressManager.Instance.GetCurrentLevelIndex());
    }
}
