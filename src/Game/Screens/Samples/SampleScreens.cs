/*
 * Registers the sample screens at two scopes: their templates once per process, their names for
 * the engine passed in on every call.
 */
using Farrowdale.ScenesManager;
using Kiln;

/// <summary>The sample screens shown until the game's own screens exist: two main screens and two stacked popups.</summary>
public static class SampleScreens
{
    public const string Home = "SampleHome";
    public const string Arena = "SampleArena";
    public const string Popup = "SamplePopup";
    public const string Confirm = "SampleConfirm";

    static int registered;

    public static void Register(Engine engine)
    {
        // Exchange returns the old value: the first call gets 0 and registers the templates, later
        // ones get 1 and skip, even if threads race.
        if (Interlocked.Exchange(ref registered, 1) == 0)
        {
            Assets.RegisterTemplate(Home, SampleHomeController.BuildTemplate);
            Assets.RegisterTemplate(Arena, SampleArenaController.BuildTemplate);
            Assets.RegisterTemplate(Popup, SamplePopupController.BuildTemplate);
            Assets.RegisterTemplate(Confirm, SampleConfirmController.BuildTemplate);
        }
        // Outside the guard, so a second engine in the same process still gets its screens.
        ScenesManagerResources.RegisterScenes(engine);
        ScenesManagerResources.RegisterScreen(engine, Home);
        ScenesManagerResources.RegisterScreen(engine, Arena);
        ScenesManagerResources.RegisterScreen(engine, Popup);
        ScenesManagerResources.RegisterScreen(engine, Confirm);
    }
}
