using Kiln;

namespace BrickHatch.Samples;

/// <summary>
/// Every sample the app can open with <c>--scene</c>: "Demo" (the showcase with its HUD), "physics" (the
/// physics and navigation pen) and the screen-stack samples ("SampleHome" and the screens it opens).
/// </summary>
public static class SampleScenes
{
    public static void Register(Engine engine)
    {
        engine.Scenes.Register(DemoScene.Name, s => { DemoScene.Build(s); DemoHud.Build(s); });
        PhysicsDemoScene.Register(engine);
        SampleScreens.Register(engine);
    }
}
