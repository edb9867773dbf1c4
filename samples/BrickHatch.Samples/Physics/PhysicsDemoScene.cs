/*
 * Registers a scene builder that makes a walled pen, drops six moving boxes into it and sends an
 * agent back and forth across it. Build runs in a fixed order: the ground and walls first, then
 * the surface bake that reads their layers, then the agent, which asks for a path on its first
 * frame. BallLogger and DemoWalker do the reporting through the log, so the scene can be checked
 * without watching it.
 */
using System.Numerics;
using Kiln;
using Kiln.Navigation;
using Kiln.Physics;
using Kiln.Rendering;

namespace BrickHatch.Samples;

/// <summary>
/// A small scene for checking physics and navigation by eye or by log: balls thrown at the walls of a
/// pen, and an agent that walks a baked path round two walls and logs where it is every second, seen
/// from above the south wall.
/// </summary>
public static class PhysicsDemoScene
{
    public const string Name = "physics";

    public static void Register(Engine engine) => engine.Scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        // The layer numbers tie three places together: the boxes built here, the two masks of the
        // surface, and BallLogger, which tests for layer 0 by its literal value. Change one and
        // the others must follow.
        const int ground = 6, walls = 0;
        var root = new Entity("PhysicsDemo");
        // The centre at -0.5 with a height of 1 puts the top of the ground at y = 0, where the
        // 2-high walls centred at y = 1 stand.
        Box(root, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), ground, Color.Hex("#7ED957"));
        Box(root, "WallNorth", new Vector3(0f, 1f, 10f), new Vector3(20f, 2f, 0.5f), walls, Color.Hex("#8A8F98"));
        Box(root, "WallSouth", new Vector3(0f, 1f, -10f), new Vector3(20f, 2f, 0.5f), walls, Color.Hex("#8A8F98"));
        Box(root, "WallEast", new Vector3(10f, 1f, 0f), new Vector3(0.5f, 2f, 20f), walls, Color.Hex("#8A8F98"));
        Box(root, "WallWest", new Vector3(-10f, 1f, 0f), new Vector3(0.5f, 2f, 20f), walls, Color.Hex("#8A8F98"));
        // Barrier1 spans z -10 to 4 and Barrier2 spans -4 to 10, so the gaps lie at opposite ends
        // and the agent has to walk an S.
        Box(root, "Barrier1", new Vector3(-3f, 1f, -3f), new Vector3(0.5f, 2f, 14f), walls, Color.Hex("#B0B5BD"));
        Box(root, "Barrier2", new Vector3(3f, 1f, 3f), new Vector3(0.5f, 2f, 14f), walls, Color.Hex("#B0B5BD"));

        var rng = Engine.Current.Random;
        for (int i = 0; i < 6; i++)
        {
            var ball = new Entity($"Ball{i}");
            // Heights run from 2 to 7 in steps of 1, more than the 0.6 box size, so two balls
            // given the same x and z still start apart.
            ball.Transform.Position = new Vector3(rng.Range(-8f, 8f), 2f + i, rng.Range(-8f, 8f));
            ball.Add<BoxCollider>(b => b.Size = new Vector3(0.6f));
            ball.Add<Rigidbody>(r =>
            {
                r.Interpolate = true;
                r.Velocity = new Vector3(rng.Range(-8f, 8f), 0f, rng.Range(-8f, 8f));
            });
            ball.Add<BallLogger>();
            Decorate(ball, new Vector3(0.6f), Color.Hex("#FF8A3D"));
        }

        var surface = root.Add<NavSurface>(s =>
        {
            s.WalkableLayers = Layers.Mask(ground);
            s.ObstacleLayers = Layers.Mask(walls);
        });
        // Has to come after the boxes above exist and before the agent plans its first path.
        surface.Bake();

        var agent = new Entity("Agent");
        agent.Transform.Position = new Vector3(-7f, 0.5f, 7f);
        agent.Add<DemoWalker>(w => w.Target = new Vector3(7f, 0f, -7f));
        Decorate(agent, new Vector3(0.6f, 1f, 0.6f), Color.Hex("#3D7BFF"));

        // An overview of the whole pen, looking down from the south.
        var eye = new Entity("DemoCamera");
        eye.Transform.Position = new Vector3(0f, 24f, -20f);
        eye.Transform.LookAt(Vector3.Zero);
        eye.Add<Camera>(c => c.FieldOfView = 55f);
    }

    // The colliders are not drawn: each gets a rounded box of its size to be seen by.
    static void Decorate(Entity e, Vector3 size, Color color) =>
        e.Add<MeshRenderer>(r =>
        {
            // The rounding is capped at 30% of the height, which matters for boxes lower than
            // about 0.27; a 0.6 box gets the full 0.08.
            r.Mesh = MeshKit.RoundedBox(size, MathF.Min(0.08f, size.Y * 0.3f));
            r.SharedMaterial = new Material("Demo", color);
        });

    static void Box(Entity root, string name, Vector3 at, Vector3 size, int layer, Color color)
    {
        var e = new Entity(name, root.Transform) { Layer = layer };
        e.Transform.Position = at;
        e.Add<BoxCollider>(b => b.Size = size);
        Decorate(e, size, color);
    }

    sealed class BallLogger : Component
    {
        int hits;
        protected override void OnCollisionEnter(Collision collision)
        {
            // The layer test comes first, so landing on the ground does not use up one of the
            // three logged hits.
            if (collision.Collider.Layer == 0 && ++hits <= 3)
                Log.Info($"{Name} hit {collision.Collider.Name} at {collision.Point.X:0.0}, {collision.Point.Z:0.0}");
        }
    }

    /// <summary>Walks the corners of a path back and forth between its start and a target.</summary>
    sealed class DemoWalker : Component
    {
        public Vector3 Target;
        public float Speed = 3f;
        readonly NavPath path = new();
        Vector3 home;
        int corner;
        float logClock;

        protected override void OnFirstFrame()
        {
            home = Transform.Position;
            Plan(Target);
        }

        void Plan(Vector3 to)
        {
            if (!NavMesh.CalculatePath(Transform.Position, to, path))
            {
                Log.Warning("Physics demo: the agent found no path");
                return;
            }
            // Corner 0 is where the walk starts, so the first goal is corner 1; with a single
            // corner Tick has nothing to do.
            corner = 1;
            Log.Info($"Physics demo: path {path.Status} with {path.CornerCount} corners, {path.Length:0.0} long");
        }

        protected override void Tick()
        {
            if (corner >= path.CornerCount) return;
            var p = Transform.Position;
            // Raises the corner by half the agent's height of 1, so that it walks on the ground
            // and not half sunk in it.
            var c = path.Corners[corner] + new Vector3(0f, 0.5f, 0f);
            var to = c - p;
            float step = Speed * Time.DeltaTime;
            // Snapping to a corner within one step (0.05 at 60 frames a second) prevents
            // overshoot, and also keeps a zero-length vector away from Normalize.
            if (to.Length() <= step)
            {
                Transform.Position = c;
                // Past the last corner, the end just reached picks the next goal: at the target,
                // about 19.8 from home, it plans for home; within 1 of home it plans for the
                // target.
                if (++corner >= path.CornerCount) Plan(Vector3.Distance(c, home) < 1f ? Target : home);
            }
            else Transform.Position = p + Vector3.Normalize(to) * step;
            logClock += Time.DeltaTime;
            if (logClock >= 1f)
            {
                // Subtracting keeps the remainder, so 1.02 carries 0.02 over and the log does not
                // drift.
                logClock -= 1f;
                Log.Info($"Physics demo: agent at {Transform.Position.X:0.0}, {Transform.Position.Z:0.0}");
            }
        }
    }
}
