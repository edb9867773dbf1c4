using Farrowdale.ScenesManager;
using Kiln;
using Kiln.UI;

namespace Game.Tests.Screens;

/// <summary>The shop in a real window (under xvfb in CI): the worn stickman on its stand, the grids, a colour bought and worn.</summary>
[Collection(WindowCollection.Name)]
public class ShopWindowTests
{
    [WindowFact]
    public void The_stand_shows_the_worn_stickman_in_its_colour_and_a_bought_colour_repaints_it()
    {
        using var window = WindowHarness.Open(seed: 11);
        var engine = window.Engine;
        GameBoot.Setup(engine, GameLaunch.Default);
        var coin = Assets.Load<SO_Currency>(ShopController.COIN_PATH)!;
        UserInventorySaveManager.Instance.AddCurrency(coin, 1200f);
        ShopController.Open();
        Assert.True(window.StepUntil(() => ShopController.Instance is { } s && Manager.Object.GetState() == ManagerObject.State.SHIELD_OFF
            && s.CurrentPanel?._shopPanel is { IsAppearing: false }, 600), "the shop should open");
        window.Step(40);
        var shop = ShopController.Instance!;
        var stage = shop._characterPreviewComponents._camera!;
        var view = ScreenTemplates.Find<CameraView>(shop, "Preview")!;
        var skins = window.Capture(saveAs: Path.Combine(Path.GetTempPath(), "brickhatch-shop-skins.png"));
        var r = view.Rect.ScreenRect;

        // The stand: a blue stickman (the default colour) in the middle of the light stage.
        int blue = Count(skins, r, StickmanBlue);
        Assert.True(blue > 600, $"the blue stickman should stand on the stage: {blue} blue pixels");
        Assert.True(view.Target!.DrawCount > 0 && stage.Target == view.Target);
        // A locked skin's cell: its stickman is the dark silhouette on the light card.
        var locked = (CharacterItem)shop._characterPanel._shopPanel!.Items[1];
        var sil = ShopStyle.Silhouette;
        int shadow = Count(skins, locked._view!.Rect.ScreenRect, p =>
            Math.Abs(p.R - sil.R * 255) < 14 && Math.Abs(p.G - sil.G * 255) < 14 && Math.Abs(p.B - sil.B * 255) < 14);
        Assert.True(shadow > 150, $"a locked skin should show as a silhouette: {shadow} pixels");

        shop._colorPanel._tabButton!._button!.Click();
        Assert.True(window.StepUntil(() => shop._colorPanel._shopPanel is { IsAppearing: false }, 300));
        window.Step(20);
        AbstractShopItem red = shop._colorPanel._shopPanel!.Items.First(c => c.GetItemData()?.Name == "Color_Red");
        red._button!.Click();
        window.Step(30);
        var colors = window.Capture(saveAs: Path.Combine(Path.GetTempPath(), "brickhatch-shop-colors.png"));
        int reds = Count(colors, r, p => p.R > 150 && p.G < 110 && p.B < 120);
        int blues = Count(colors, r, StickmanBlue);
        Assert.True(red.IsSelected && reds > 600, $"the stickman should wear the bought red: {reds} red pixels");
        Assert.True(blues < blue / 4, $"no blue stickman is left: {blues} blue pixels");
        Assert.Equal(700f, UserInventorySaveManager.Instance.GetCurrencyValue(coin));

        // Back on the skins, the stand and the cells' cameras draw every frame without allocating.
        shop._characterPanel._tabButton!._button!.Click();
        window.Step(120);
        long mark = ThreadAllocations.Begin();
        window.Step(60);
        Assert.Equal(0, ThreadAllocations.Since(mark));
    }

    // The default blue on the stickman, lit or shaded; the stage and its floor are redder or darker.
    static bool StickmanBlue(Screenshot.Pixel p) => p.B > 150 && p.R < 80 && p.G > 95 && p.B > p.R + 100;

    static int Count(Screenshot shot, Rect r, Func<Screenshot.Pixel, bool> match)
    {
        int n = 0;
        for (int y = (int)r.Y; y < (int)r.YMax; y += 2)
            for (int x = (int)r.X; x < (int)r.XMax; x += 2)
                if (x >= 0 && y >= 0 && x < shot.Width && y < shot.Height && match(shot[x, y])) n++;
        return n;
    }
}
