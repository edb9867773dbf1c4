using System.Numerics;
using Kiln;
using Kiln.Input;
using Raylib_cs;

namespace BrickHatch;

/// <summary>A box drawn by the stand-in renderer.</summary>
internal sealed class PlaceholderBox : Component
{
    public Vector3 Size = Vector3.One;
    public Kiln.Color Color = Kiln.Color.White;
}

/// <summary>Moves its entity with the arrow keys (or WASD) on the ground plane.</summary>
internal sealed class ArrowMover : Component
{
    public float Speed = 4f;

    protected override void Tick()
    {
        var axis = Engine.Current.Input.MoveAxis(includeWasd: true);
        // Screen up moves away from the camera (-Z); screen right is +X.
        Transform.Position += new Vector3(axis.X, 0f, -axis.Y) * (Speed * Time.DeltaTime);
        if (axis != Vector2.Zero) Transform.Rotate(new Vector3(0f, 90f * Time.DeltaTime, 0f));
    }
}

/// <summary>The scene shown until the game's screens exist: a lit ground and a cube to move.</summary>
internal static class PlaceholderScene
{
    public const string Name = "Placeholder";

    public static void Build(Scene scene)
    {
        var ground = new Entity("Ground");
        ground.Add<PlaceholderBox>(b => { b.Size = new Vector3(12f, 0.2f, 12f); b.Color = Kiln.Color.Hex("#7ED957"); });
        ground.Transform.Position = new Vector3(0f, -0.1f, 0f);
        var cube = new Entity("Cube");
        cube.Add<PlaceholderBox>(b => { b.Size = Vector3.One; b.Color = Kiln.Color.Hex("#FF8A3D"); });
        cube.Add<ArrowMover>();
        cube.Transform.Position = new Vector3(0f, 0.5f, 0f);
    }
}

/// <summary>Draws placeholder boxes with raylib's simple shapes; replaced by the real renderer.</summary>
internal sealed class PlaceholderRenderer : EngineModule
{
    readonly List<PlaceholderBox> boxes = new();
    Camera3D camera = new()
    {
        Position = new Vector3(0f, 9f, 11f),
        Target = Vector3.Zero,
        Up = Vector3.UnitY,
        FovY = 45f,
        Projection = CameraProjection.Perspective,
    };

    protected override void Render()
    {
        boxes.Clear();
        foreach (var s in Engine.Scenes.LoadedScenes)
            foreach (var r in s.RootEntities) r.GetAllInChildren(boxes);
        Raylib.BeginMode3D(camera);
        var sun = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
        foreach (var b in boxes)
        {
            var t = b.Transform;
            float light = 0.55f + 0.45f * MathF.Max(0f, Vector3.Dot(-sun, t.Up));
            var c = Kiln.Hosting.DesktopHost.ToRaylib(new Kiln.Color(b.Color.R * light, b.Color.G * light, b.Color.B * light));
            var size = b.Size * t.LossyScale;
            Raylib.DrawCubeV(t.Position, size, c);
            Raylib.DrawCubeWiresV(t.Position, size, Raylib_cs.Color.DarkGray);
            // Soft blob shadow under raised boxes.
            if (t.Position.Y > 0.2f)
                Raylib.DrawCylinder(new Vector3(t.Position.X, 0.01f, t.Position.Z), size.X * 0.6f, size.X * 0.6f, 0.01f, 16, new Raylib_cs.Color(0, 0, 0, 60));
        }
        Raylib.EndMode3D();
        Raylib.DrawText("BrickHatch", 20, 20, 32, Raylib_cs.Color.White);
        Raylib.DrawText("Arrow keys move the cube", 20, 60, 20, Raylib_cs.Color.White);
    }
}
