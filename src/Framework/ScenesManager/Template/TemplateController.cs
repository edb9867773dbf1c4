/*
 * Builds a plain main screen in code and makes its button add the popup. BuildTemplate names the
 * button entity "OpenPopup" and OnCreate looks it up by that same name, so a rename has to be made
 * in both.
 */
using System.Numerics;
using Kiln;
using Kiln.UI;

namespace Farrowdale.ScenesManager;

/// <summary>The template main screen "Template": a starting point for a new screen, with a button that adds the popup template.</summary>
public sealed class TemplateController : Controller
{
    public const string SCENE_NAME = "Template";

    public override string SceneName() => SCENE_NAME;

    protected override void OnCreate()
    {
        base.OnCreate();
        var open = ScreenTemplates.Find<Button>(this, "OpenPopup");
        // The second argument is the data that PopupTemplateController.OnActive turns into its
        // message text; a missing button just leaves the click unwired.
        open?.OnClick.AddListener(() => Manager.Add(PopupTemplateController.SCENE_NAME, "Opened from the template screen"));
    }

    public static Entity BuildTemplate()
    {
        var screen = ScreenTemplates.NewScreen<TemplateController>(SCENE_NAME);
        var root = screen.Entity.Transform;
        Ui.Image(root, "Background", Color.Hex("#3E7BFA")).Rect.Stretch(-2f, -2f, -2f, -2f);
        var title = Ui.Text(root, "Title", "Template", 110f, Color.White);
        title.Rect.Place(new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(900f, 160f));
        title.ShadowOffset = new Vector2(0f, 6f);
        var button = Ui.Button(root, "OpenPopup", "Open popup", Color.Hex("#FF9F1C"));
        button.Get<UiRect>()!.Place(new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(620f, 170f));
        return screen.Entity;
    }
}
