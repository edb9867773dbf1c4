/*
 * Registers builders for two demo scenes, so opening either by name fills it with its entities.
 * The physics scene also gets its own camera, and a visible mesh for each decorated box when the
 * host is the window.
 */
using Kiln;
using Kiln.Rendering.Demo;

namespace BrickHatch;

/// <summary>The demo scenes <c>--scene</c> can open, registered beside the game's screens.</summary>
public static class DemoScenes
{
    public static void Register(Engine engine, AppHost host)
    {
        engine.Scenes.Register(DemoScene.Name, s => { DemoScene.Build(s); DemoHud.Build(s); });
        engine.Scenes.Register(Kiln.Physics.PhysicsDemoScene.Name, s =>
        {
            Kiln.Physics.PhysicsDemoScene.Build(s);
            // An overview of the whole pen, looking down from the south.
            var eye = new Entity("DemoCamera");
            eye.Transform.Position = new System.Numerics.Vector3(0f, 24f, -20f);
            eye.Transform.LookAt(System.Numerics.Vector3.Zero);
            eye.Add<Kiln.Rendering.Camera>(c => c.FieldOfView = 55f);
        });
        // Decorate is static, so it is set only where boxes are drawn.
        if (host != AppHost.Window) return;
        Kiln.Physics.PhysicsDemoScene.Decorate = static (e, size, color) =>
            e.Add<Kiln.Rendering.MeshRenderer>(r =>
            {
                // Corner radius follows height: a 0.2 high box gets 0.06, while 0.27 and up get
                // 0.08.
                r.Mesh = Kiln.Rendering.MeshKit.RoundedBox(size, MathF.Min(0.08f, size.Y * 0.3f));
                r.SharedMaterial = new Kiln.Rendering.Material("Demo", color);
            });
    }
}
