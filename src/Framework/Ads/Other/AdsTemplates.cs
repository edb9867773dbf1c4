using System.Numerics;
using Farrowdale.Utils;
using Kiln;
using Kiln.UI;

namespace TovelGames.TovelAdsManager.API;

/// <summary>The ad library's own templates: the loading overlay and the canvas of the panel behind the banner.</summary>
public static class AdsTemplates
{
    public const string LoadingOverlay = "AdLoadingOverlay";
    public const string BannerBackGroundCanvas = "BannerBackGroundCanvas";
    /// <summary>Over the game's screens and loading screen, under the ads themselves.</summary>
    public const int LoadingSortOrder = 31000;
    /// <summary>Right under the banner, which the ad network draws above everything.</summary>
    public const int BannerBackgroundSortOrder = 32766;

    /// <summary>Registers the templates unless the game brings its own.</summary>
    public static void Register()
    {
        if (!Assets.Exists(LoadingOverlay)) Assets.RegisterTemplate(LoadingOverlay, BuildLoadingOverlay);
        if (!Assets.Exists(BannerBackGroundCanvas)) Assets.RegisterTemplate(BannerBackGroundCanvas, BuildBannerBackground);
    }

    static Entity BuildLoadingOverlay()
    {
        var root = Entity.NewTemplate(LoadingOverlay);
        root.Add<Canvas>(c => c.SortOrder = LoadingSortOrder);
        var dim = new Entity("Dim", root.Transform);
        dim.Add<UiRect>().Stretch(-2f, -2f, -2f, -2f);
        dim.Add<Image>(i => i.Color = new Color(0.03f, 0.04f, 0.08f, 0.62f));
        var spinner = new Entity("Spinner", root.Transform);
        spinner.Add<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(150f, 150f));
        spinner.Add<LoadingSpinner>(s => s.Color = Color.White);
        spinner.Add<AutoRotate>();
        var label = new Entity("Label", root.Transform);
        label.Add<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 110f), new Vector2(800f, 80f));
        label.Add<Text>(t => { t.Value = "Loading ad…"; t.FontSize = 54f; t.Color = Color.White; t.Wrap = false; });
        return root;
    }

    static Entity BuildBannerBackground()
    {
        var root = Entity.NewTemplate(BannerBackGroundCanvas);
        root.Add<Canvas>(c => c.SortOrder = BannerBackgroundSortOrder);
        var image = new Entity("Background", root.Transform);
        image.Add<UiRect>();
        image.Add<Image>(i => { i.Color = Color.White; i.RaycastTarget = false; });
        return root;
    }
}
