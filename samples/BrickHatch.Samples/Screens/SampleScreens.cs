using Farrowdale.ScenesManager;
using Kiln;

namespace BrickHatch.Samples;

/// <summary>The sample screens of the screen stack: two main screens and two stacked popups.</summary>
public static class SampleScreens
{
    public const string Home = "SampleHome";
    public const string Arena = "SampleArena";
    public const string Popup = "SamplePopup";
    public const string Confirm = "SampleConfirm";

    public static void Register(Engine engine)
    {
        // Registering a template again sets the same builder: no "done" flag that a second thread could see early.
        Assets.RegisterTemplate(Home, SampleHomeController.BuildTemplate);
        Assets.RegisterTemplate(Arena, SampleArenaController.BuildTemplate);
        Assets.RegisterTemplate(Popup, SamplePopupController.BuildTemplate);
        Assets.RegisterTemplate(Confirm, SampleConfirmController.BuildTemplate);
        ScenesManagerResources.RegisterScenes(engine);
        ScenesManagerResources.RegisterScreen(engine, Home);
        ScenesManagerResources.RegisterScreen(engine, Arena);
        ScenesManagerResources.RegisterScreen(engine, Popup);
        ScenesManagerResources.RegisterScreen(engine, Confirm);
    }
}
