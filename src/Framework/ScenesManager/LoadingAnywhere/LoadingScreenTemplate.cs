/*
 * Builds the loading overlay's entity tree in code and offers it to the asset registry as a
 * template. Register passes Build as the factory for the default path, and only while nothing is
 * registered there. Build makes the root with its canvas and LoadingScreen, hangs the visual parts
 * under it through Child, and last hands the progress image and the label to the LoadingScreen.
 */
using System.Numerics;
using Kiln;
using Kiln.UI;

namespace Farrowdale.Utils;

/// <summary>The standard overlay "LoadingScreen": a dimmed screen, a card with a spinning circle, a title and a progress bar.</summary>
public static class LoadingScreenTemplate
{
    /// <summary>Sorted above every screen, below the screen manager's fade.</summary>
    public const int SortOrder = 30000;

    /// <summary>Registers the template under <see cref="LoadingAnywhere.DefaultPath"/> unless the game has its own.</summary>
    public static void Register()
    {
        if (!Assets.Exists(LoadingAnywhere.DefaultPath)) Assets.RegisterTemplate(LoadingAnywhere.DefaultPath, Build);
    }

    public static Entity Build()
    {
        var root = Entity.NewTemplate("LoadingScreen");
        root.Add<Canvas>(c => c.SortOrder = SortOrder);
        var screen = root.Add<LoadingScreen>();

        var backdrop = Child(root, "Backdrop");
        // Negative insets push each edge 2 units past the parent, so no uncovered rim shows at the
        // screen border.
        backdrop.Add<UiRect>().Stretch(-2f, -2f, -2f, -2f);
        backdrop.Add<Image>(i => i.Color = new Color(0.07f, 0.11f, 0.22f, 0.86f));

        var card = Child(root, "Card");
        card.Add<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 560f));
        card.Add<Panel>(p => { p.Color = Color.White; p.CornerRadius = 56f; p.RaycastTarget = false; });

        var spinner = Child(card, "Spinner");
        // The card's children stack along its 560 height without overlapping: spinner 70 to 240,
        // title 270 to 360, bar 392 to 440, percent 456 to 516. Changing one offset or size means
        // rechecking its neighbours.
        spinner.Add<UiRect>().Place(new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(170f, 170f), new Vector2(0.5f, 0f));
        spinner.Add<LoadingSpinner>(s => s.Color = Color.Hex("#FF9F1C"));
        spinner.Add<AutoRotate>();

        var title = Child(card, "Title");
        title.Add<UiRect>().Place(new Vector2(0.5f, 0f), new Vector2(0f, 270f), new Vector2(680f, 90f), new Vector2(0.5f, 0f));
        title.Add<Text>(t => { t.Value = "Loading…"; t.FontSize = 68f; t.Color = Color.Hex("#2D3142"); t.Wrap = false; });

        var barBack = Child(card, "BarBack");
        barBack.Add<UiRect>().Place(new Vector2(0.5f, 0f), new Vector2(0f, 392f), new Vector2(600f, 48f), new Vector2(0.5f, 0f));
        barBack.Add<Image>(i => { i.Color = Color.Hex("#E4E9F2"); i.CornerRadius = 24f; i.RaycastTarget = false; });

        var fill = Child(barBack, "BarFill");
        // The inset of 6 leaves 588 by 36 inside the 600 by 48 bar, so radius 18 is half the
        // height, as 24 is for the bar behind.
        fill.Add<UiRect>().Stretch(6f, 6f, 6f, 6f);
        var bar = fill.Add<Image>(i =>
        {
            i.Color = Color.Hex("#FF9F1C");
            i.CornerRadius = 18f;
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Horizontal;
            i.FillAmount = 0f;
            i.RaycastTarget = false;
        });

        var percent = Child(card, "Percent");
        percent.Add<UiRect>().Place(new Vector2(0.5f, 0f), new Vector2(0f, 456f), new Vector2(300f, 60f), new Vector2(0.5f, 0f));
        var label = percent.Add<Text>(t => { t.Value = "0%"; t.FontSize = 40f; t.Color = Color.Hex("#8A93A8"); t.Wrap = false; });

        // Set only now because the component was added before these two existed.
        screen.loadingBar = bar;
        screen.progressLabel = label;
        return root;
    }

    static Entity Child(Entity parent, string name) => new(name, parent.Transform);
}
