using System.Numerics;
using Kiln;
using Kiln.UI;
using Farrowdale.Utils;

namespace Farrowdale.ScenesManager;

/// <summary>
/// The screen manager's resources, built in code and registered by name: "ScenesManager/ManagerObject",
/// "ScenesManager/PersistentEventSystem", the loading overlay "LoadingScreen" and the template screens
/// "Template" and "PopupTemplate". A game that registers its own under a name keeps it.
/// </summary>
public static class ScenesManagerResources
{
    /// <summary>The transition object draws above every screen and overlay.</summary>
    public const int TransitionSortOrder = 32000;

    static readonly SetUpOnce Registration = new();

    /// <summary>Registers the templates (once per process; names already taken are left alone).</summary>
    public static void RegisterTemplates() => Registration.Run(RegisterAll);

    static void RegisterAll()
    {
        RegisterIfMissing(Manager.resourcePath + "/" + ManagerObject.ResourceName, BuildManagerObject);
        RegisterIfMissing(Manager.resourcePath + "/" + ManagerObject.EventSystemResourceName, BuildEventSystem);
        LoadingScreenTemplate.Register();
        RegisterIfMissing(TemplateController.SCENE_NAME, TemplateController.BuildTemplate);
        RegisterIfMissing(PopupTemplateController.SCENE_NAME, PopupTemplateController.BuildTemplate);
    }

    /// <summary>Registers the template screens as scenes of <paramref name="engine"/>.</summary>
    public static void RegisterScenes(Engine engine)
    {
        RegisterTemplates();
        RegisterScreen(engine, TemplateController.SCENE_NAME);
        RegisterScreen(engine, PopupTemplateController.SCENE_NAME);
    }

    /// <summary>Registers a scene that instantiates the template of the same name.</summary>
    public static void RegisterScreen(Engine engine, string sceneName, string? templatePath = null)
    {
        var path = templatePath ?? sceneName;
        engine.Scenes.Register(sceneName, _ =>
        {
            var template = Assets.Load<Entity>(path);
            if (template == null) { Log.Error($"Screen '{sceneName}': template '{path}' is missing"); return; }
            Entity.Instantiate(template);
        });
    }

    static void RegisterIfMissing(string path, Func<Entity> build)
    {
        if (!Assets.Exists(path)) Assets.RegisterTemplate(path, build);
    }

    /// <summary>The transition object: background camera, input shield and fade image on a top canvas.</summary>
    public static Entity BuildManagerObject()
    {
        var root = Entity.NewTemplate(ManagerObject.ResourceName);
        var manager = root.Add<ManagerObject>();

        manager.m_BgCamera = new Entity("BgCamera", root.Transform);

        var canvasEntity = new Entity("TransitionCanvas", root.Transform);
        canvasEntity.Add<Canvas>(c => c.SortOrder = TransitionSortOrder);

        var shield = new Entity("InputShield", canvasEntity.Transform);
        shield.Add<UiRect>().Stretch(-2f, -2f, -2f, -2f);
        // Clear, so it is never drawn, yet it catches the pointer while up.
        manager.m_Shield = shield.Add<Image>(i => { i.Color = Color.Clear; i.RaycastTarget = true; });
        shield.SetActive(false);

        var fade = new Entity("SceneTransitionShield", canvasEntity.Transform);
        fade.Add<UiRect>().Stretch(-2f, -2f, -2f, -2f);
        fade.Add<Image>(i => { i.Color = new Color(0f, 0f, 0f, 0f); i.RaycastTarget = true; });
        manager.sceneTransitionShield = fade.Add<SceneTransitionShield>();
        fade.SetActive(false);
        return root;
    }

    static Entity BuildEventSystem()
    {
        var root = Entity.NewTemplate(ManagerObject.EventSystemResourceName);
        root.Add<PersistentEventSystem>();
        return root;
    }
}
