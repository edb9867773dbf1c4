namespace Kiln.Hosting;

/// <summary>The engine modules every host installs; the window adds the ones that draw and play sound.</summary>
public static class StandardModules
{
    /// <summary>Modules that run with or without a window (simulation, UI layout and input, silent audio).</summary>
    public static void InstallCore(Engine engine)
    {
        engine.AddModule(new Kiln.Physics.PhysicsModule());
        engine.AddModule(new Kiln.UI.UiModule());
        Rendering.RenderWorld.Of(engine);
        engine.AddModule(new Kiln.Navigation.NavigationModule());
        engine.AddModule(new Kiln.Audio.AudioModule());
    }

    /// <summary>Modules that need the window: drawing and the audio device. Call after <see cref="InstallCore"/>.</summary>
    public static void InstallWindow(Engine engine)
    {
        Kiln.UI.UiFonts.WarmInBackground();
        engine.AddModule(new Rendering.Renderer());
        engine.AddModule(new Kiln.UI.UiRenderModule());
        engine.GetModule<Kiln.Audio.AudioModule>()?.OpenDevice();
    }
}
