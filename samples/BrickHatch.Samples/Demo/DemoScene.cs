/*
 * Assembles the whole showcase scene from templates, generated meshes and configured components.
 * Register ties Build to the scene name; Build then lays ground, fences and dressing, spawns the
 * player and the egg display, adds dinosaurs and brick stacks, and finishes with the cameras.
 * Later steps use entities made earlier: DemoRunner needs the stack and dust, the virtual cameras
 * need the player and egg, and DemoDirector needs the close-up camera, confetti, feedback and
 * counter. After Build the motion comes from those components. Positions share one layout centred
 * on the origin, so changing the arena size affects several methods.
 */
using System.Numerics;
using Kiln;
using Kiln.Rendering;
using Kiln.Rendering.Rigs;

namespace BrickHatch.Samples;

/// <summary>
/// The engine showcase: a fenced meadow with a stickman to steer
/// (arrow keys / WASD), a dinosaur of each kind, an egg with a counter, 400 bricks in instanced stacks,
/// particles, a trail, and the camera rig following the stickman with blends and shakes.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    /// <summary>
    /// Half extents of the arena. Because a grass tile is 2 units wide, they also equal the number
    /// of tiles along each axis, 10 by 13. DemoRunner's limits, the trees and the brick rings use
    /// their own numbers and do not follow a change here.
    /// </summary>
    const float HalfWidth = 10f, HalfDepth = 13f;

    static readonly Material GrassA = new("Demo Grass A", Color.Hex("#7BD35A"));
    static readonly Material GrassB = new("Demo Grass B", Color.Hex("#6FC851"));
    static readonly Material Soil = new("Demo Soil", Color.Hex("#C98A5B")) { SecondaryColor = Color.Hex("#A66B45") };
    static readonly Material Meadow = new("Demo Meadow", Color.Hex("#9BDB6E"));
    static readonly Material Pedestal = new("Demo Pedestal", Color.Hex("#FFFFFF")) { SecondaryColor = Color.Hex("#FFD54A") };

    /// <summary>
    /// Indexed modulo its length, so colours can be added or removed freely as long as one remains.
    /// </summary>
    static readonly Color[] BrickColors =
    {
        Color.Hex("#FF5A5A"), Color.Hex("#FFB020"), Color.Hex("#3D8BFF"), Color.Hex("#34C46A"), Color.Hex("#B46BFF"), Color.Hex("#FF7AC6"),
    };

    public static void Register(Engine engine) => engine.Scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        // Content is registered before the first Assets.Load. The brick, fence, tree and rock
        // loads have no fallback for a missing template, unlike Spawn.
        GameContent.Register();
        var settings = RenderSettings.Current;
        settings.Apply(SkyTheme.Meadow);
        settings.FogStart = 28f;
        settings.FogEnd = 62f;

        BuildGround();
        BuildFences();
        BuildDressing();

        var player = Spawn(RigLibrary.Stickman, new Vector3(0, 0, 3f), Quaternion.Identity);
        player.Name = "Player";
        // Hanging the stack from the back socket makes it follow the body, while DemoRunner
        // rotates this one parent to sway all six bricks together.
        var stack = new Entity("Brick Stack", player.Transform.FindDeep(RigParts.BackSocket)!);
        var brick = Assets.Load<Entity>(RigLibrary.Brick)!;
        for (int i = 0; i < 6; i++)
        {
            var b = Entity.Instantiate(brick, stack.Transform);
            b.Transform.LocalPosition = new Vector3(0, i * 0.27f + 0.05f, -0.08f);
            // Alternating between 90 and 84 degrees keeps the pile from looking machine-perfect.
            b.Transform.LocalRotation = KMath.Euler(0, i % 2 == 0 ? 90 : 84, 0);
            Recolor(b, BrickColors[i % BrickColors.Length]);
        }
        var dust = new Entity("Run Dust", player.Transform);
        var dustFx = dust.Add<ParticleSystem>(p =>
        {
            // DemoRunner starts and stops the dust by running speed, so it must not play by
            // itself.
            p.PlayOnEnable = false;
            p.RateOverTime = 18f;
            p.Shape = EmitShape.Hemisphere;
            p.ShapeRadius = 0.15f;
            p.StartSpeed = new FloatRange(0.4f, 1.1f);
            p.StartSize = new FloatRange(0.18f, 0.32f);
            p.Lifetime = new FloatRange(0.35f, 0.6f);
            p.StartColorA = Color.Hex("#FFFFFF").WithAlpha(0.85f);
            p.StartColorB = Color.Hex("#F3E6C8").WithAlpha(0.85f);
            p.SizeOverLife = Curve.Linear(0, 0.6f, 1, 1.4f);
            p.Gravity = -0.05f;
        });
        dust.Transform.LocalPosition = new Vector3(0, 0.05f, -0.2f);
        // Added once the stack and dust exist, to a player whose joints are already in place for
        // DemoRunner.OnCreate to find.
        player.Add<DemoRunner>(r => { r.Stack = stack.Transform; r.Dust = dustFx; });
        var crown = Spawn(RigLibrary.Crown, Vector3.Zero, Quaternion.Identity);
        // Dropping the world pose lets the local position and tilt set next place the crown
        // relative to the head, wherever the player stands.
        crown.Transform.SetParent(player.Transform.FindDeep(RigParts.Head), keepWorldPose: false);
        crown.Transform.LocalPosition = new Vector3(0, 0.33f, 0);
        crown.Transform.LocalRotation = KMath.Euler(-8, 0, 0);

        // The egg on its pedestal, with a counter and a sparkle fountain.
        var eggPos = new Vector3(0f, 0, -2.6f);
        var pedestal = new Entity("Pedestal");
        pedestal.Transform.Position = eggPos;
        pedestal.AddRenderer(PedestalMesh(), Pedestal);
        var egg = Spawn(RigLibrary.Egg, eggPos + new Vector3(0, 0.3f, 0), KMath.Euler(0, 20, 0));
        egg.Transform.LocalScale = new Vector3(1.25f);
        // The egg is scaled before this because DemoSpinner.OnCreate keeps the current scale as
        // the rest size for breathing. Center repeats the spawn position since the spinner
        // overwrites the position each tick; left at zero, the egg would jump to the origin.
        egg.Add<DemoSpinner>(s => { s.Center = eggPos + new Vector3(0, 0.3f, 0); s.Breathe = 0.025f; });
        var label = new Entity("Egg Counter");
        label.Transform.Position = eggPos + new Vector3(0, 2.6f, 0);
        var counter = label.Add<TextLabel3D>(l => { l.Size = 0.55f; l.Color = Color.White; });
        // Matches the count DemoDirector starts from, so the label does not change when the
        // director first writes it.
        counter.SetNumber(12);
        var sparkles = new Entity("Egg Sparkles");
        sparkles.Transform.Position = eggPos + new Vector3(0, 0.4f, 0);
        sparkles.Add<ParticleSystem>(p =>
        {
            p.RateOverTime = 14f;
            p.Shape = EmitShape.Circle;
            p.ShapeRadius = 0.9f;
            p.StartSpeed = new FloatRange(0.2f, 0.6f);
            p.Lifetime = new FloatRange(1.2f, 2f);
            p.StartSize = new FloatRange(0.12f, 0.24f);
            p.StartColorA = Color.Hex("#FFF6A0");
            p.StartColorB = Color.Hex("#FFFFFF");
            p.Gravity = -0.12f;
            p.Sprite = GameIcons.Star;
            p.StartSpin = new FloatRange(-180f, 180f);
            // A sparkle grows from 0.2 to full size in the first fifth of its life, then shrinks
            // to nothing, so it never pops out of view.
            p.SizeOverLife = new Curve(new Curve.Key(0, 0.2f), new Curve.Key(0.2f, 1f), new Curve.Key(1, 0f));
            p.ColorOverLife = ColorGradient.White;
        });
        var confetti = new Entity("Confetti");
        confetti.Transform.Position = eggPos + new Vector3(0, 2f, 0);
        var confettiFx = confetti.Add<ParticleSystem>(p =>
        {
            p.PlayOnEnable = false;
            p.Looping = false;
            // With no rate, no looping and no autoplay, confetti appears only when DemoDirector
            // calls Emit.
            p.RateOverTime = 0f;
            p.Shape = EmitShape.Cone;
            p.ConeAngle = 40f;
            p.StartSpeed = new FloatRange(5f, 9f);
            p.Lifetime = new FloatRange(1.2f, 1.8f);
            p.StartSize = new FloatRange(0.07f, 0.13f);
            p.StartColorA = Color.Hex("#FF5AA5");
            p.StartColorB = Color.Hex("#5AD1FF");
            p.Gravity = 0.9f;
            p.Drag = 1.2f;
            p.StartSpin = new FloatRange(-360f, 360f);
            p.Sprite = Icons.Circle;
            p.ColorOverLife = new ColorGradient(Color.White, Color.White.WithAlpha(0f), Color.White);
        });

        // A flying brick circling the egg, leaving a ribbon.
        var flyer = Entity.Instantiate(brick, eggPos + new Vector3(2f, 1.8f, 0), Quaternion.Identity);
        flyer.Name = "Flying Brick";
        Recolor(flyer, Color.Hex("#FFB020"));
        // The spinner replaces the spawn position on its first tick. At 1.6 radians per second a
        // lap takes about 3.9 seconds, and the height swings between 1.55 and 2.25.
        flyer.Add<DemoSpinner>(s => { s.Center = eggPos + new Vector3(0, 1.9f, 0); s.OrbitRadius = 2.1f; s.OrbitSpeed = 1.6f; s.BobHeight = 0.35f; s.SpinSpeed = 120f; });
        flyer.Add<TrailRenderer>(t =>
        {
            t.Time = 0.6f;
            t.StartWidth = 0.32f;
            t.EndWidth = 0f;
            t.StartColor = Color.Hex("#FFE27A").WithAlpha(0.9f);
            t.EndColor = Color.Hex("#FF8A3D").WithAlpha(0f);
        });

        BuildDinosaurs();
        BuildBrickField(brick);

        // Camera rig: a follow camera on the player and an egg close-up the director switches to.
        var camEntity = new Entity("Main Camera");
        camEntity.Add<Camera>(c => { c.FieldOfView = 42f; c.FarClip = 250f; });
        // The close-up lasts 2.5 seconds, so a 1.1 second blend leaves about 1.4 seconds of
        // settled view. A blend longer than the close-up would never arrive.
        camEntity.Add<CameraBrain>(b => b.DefaultBlend = new CameraBlend(Kiln.Tweening.Ease.InOutCubic, 1.1f));
        var shake = camEntity.Add<CameraFeedback>(f => f.Steps = new[]
        {
            FeedbackStep.Shake(0.25f, 14f, 0.45f),
            FeedbackStep.Zoom(-6f, 0.6f),
        });
        var follow = new Entity("Follow Camera");
        follow.Transform.Rotation = KMath.Euler(30f, 180f, 0f);
        follow.Add<VirtualCamera>(v =>
        {
            v.Follow = player.Transform;
            v.FollowOffset = new Vector3(0, 0.8f, 0);
            v.CameraDistance = 19f;
            v.FieldOfView = 44f;
            // Must stay below the egg camera's 20, so that enabling that camera takes the view and
            // disabling it hands the view back here.
            v.Priority = 10;
        });
        var eggCam = new Entity("Egg Camera");
        eggCam.Transform.Rotation = KMath.Euler(28f, 200f, 0f);
        var eggVcam = eggCam.Add<VirtualCamera>(v =>
        {
            v.Follow = egg.Transform;
            v.LookAt = egg.Transform;
            v.FollowOffset = new Vector3(0, 1f, 0);
            v.LookAtOffset = new Vector3(0, 1.1f, 0);
            v.CameraDistance = 7f;
            v.FieldOfView = 40f;
            v.Priority = 20;
        });
        // Starts disabled, otherwise its higher priority would win at once; DemoDirector then
        // switches it by its clock.
        eggVcam.Enabled = false;
        var director = new Entity("Demo Director");
        director.Add<DemoDirector>(d => { d.EggCamera = eggVcam; d.Confetti = confettiFx; d.Feedback = shake; d.Counter = counter; });
    }

    /// <summary>
    /// Copies a template into the scene. A missing one is logged and replaced by an empty entity of
    /// that name, so callers always get an entity to work on, though one without joints or
    /// renderers.
    /// </summary>
    static Entity Spawn(string template, Vector3 pos, Quaternion rot)
    {
        var t = Assets.Load<Entity>(template);
        if (t == null)
        {
            Log.Error($"Demo: template '{template}' missing");
            return new Entity(template);
        }
        return Entity.Instantiate(t, pos, rot);
    }

    static void Recolor(Entity brick, Color c)
    {
        var r = brick.GetInChildren<MeshRenderer>();
        if (r == null) return;
        // Overrides tint this renderer alone and leave the shared material untouched, so
        // differently coloured bricks can still be drawn as instances.
        r.SetColorOverride(RigSlots.Body, c);
        // The detail shade is derived from the body colour, darkened least in blue: white becomes
        // 0.8, 0.78, 0.85.
        r.SetColorOverride(RigSlots.Detail, new Color(c.R * 0.8f, c.G * 0.78f, c.B * 0.85f));
    }

    static Mesh PedestalMesh()
    {
        var b = new MeshBuilder("Pedestal");
        // The lower disc spans heights 0 to 0.2 and the upper one 0.2 to 0.3, where the egg
        // stands. Mask changes between the two calls, so their order matters.
        MeshKit.AddCylinder(b, new Vector3(0, 0.1f, 0), 1.25f, 1.25f, 0.2f, 28);
        b.Mask = 0f;
        MeshKit.AddCylinder(b, new Vector3(0, 0.25f, 0), 1.05f, 1.05f, 0.1f, 28);
        return b.Build();
    }

    static void BuildGround()
    {
        // Heights are staggered so that surfaces do not flicker against each other: tile tops lie
        // at 0, the soil's top at -0.05 and the meadow at -0.45.
        var ground = new Entity("Ground");
        // Soil block under a checkerboard of grass tiles: the island look of casual arenas.
        new Entity("Soil", ground.Transform).AddRenderer(MeshKit.RoundedBox(new Vector3(HalfWidth * 2 + 1.2f, 3f, HalfDepth * 2 + 1.2f), 0.5f, 3, "Soil"), Soil)
            .Transform.LocalPosition = new Vector3(0, -1.55f, 0);
        // One mesh serves all 130 tiles; only the material alternates.
        var tile = MeshKit.RoundedBox(new Vector3(2f, 0.3f, 2f), 0.06f, 2, "Grass Tile");
        // Meadow beyond the arena, fading into the horizon fog.
        var meadow = new Entity("Meadow", ground.Transform);
        meadow.Transform.LocalPosition = new Vector3(0, -0.45f, 0);
        meadow.AddRenderer(MeshKit.Plane(90f, 90f, 1, "Meadow"), Meadow).CastShadows = false;
        for (int x = 0; x < (int)HalfWidth; x++)
            for (int z = 0; z < (int)HalfDepth; z++)
            {
                var e = new Entity("Tile", ground.Transform);
                // The added 1 is half a tile, so centres run from -9 to 9 in x and -12 to 12 in z
                // and the tiles fill the arena exactly.
                e.Transform.LocalPosition = new Vector3(-HalfWidth + 1 + x * 2, -0.15f, -HalfDepth + 1 + z * 2);
                var r = e.AddRenderer(tile, (x + z) % 2 == 0 ? GrassA : GrassB);
                r.CastShadows = false;
            }
    }

    static void BuildFences()
    {
        var fences = new Entity("Fences");
        var fence = Assets.Load<Entity>(RigLibrary.Fence)!;
        // Starting one unit in and stepping by 2 lines the fences up with the tiles, 10 on each of
        // these sides and 13 on each of the others. They stand at 9.7 and 12.7, outside
        // DemoRunner's default limits of 9 and 11.7.
        for (float x = -HalfWidth + 1; x < HalfWidth; x += 2)
        {
            Entity.Instantiate(fence, new Vector3(x, 0, -HalfDepth + 0.3f), Quaternion.Identity, fences.Transform);
            Entity.Instantiate(fence, new Vector3(x, 0, HalfDepth - 0.3f), Quaternion.Identity, fences.Transform);
        }
        for (float z = -HalfDepth + 1; z < HalfDepth; z += 2)
        {
            Entity.Instantiate(fence, new Vector3(-HalfWidth + 0.3f, 0, z), KMath.Euler(0, 90, 0), fences.Transform);
            Entity.Instantiate(fence, new Vector3(HalfWidth - 0.3f, 0, z), KMath.Euler(0, 90, 0), fences.Transform);
        }
    }

    static void BuildDressing()
    {
        var tree = Assets.Load<Entity>(RigLibrary.Tree)!;
        var rock = Assets.Load<Entity>(RigLibrary.Rock)!;
        var spots = new[] { new Vector3(-8.3f, 0, -11f), new Vector3(8.2f, 0, -10.5f), new Vector3(-8.4f, 0, 10.8f), new Vector3(8.1f, 0, 11f), new Vector3(7.9f, 0, 0.5f) };
        for (int i = 0; i < spots.Length; i++)
        {
            var t = Entity.Instantiate(tree, spots[i], KMath.Euler(0, i * 47f, 0));
            // Cycles through scales 1, 1.15 and 1.3, which with the 47 degree turns hides that the
            // trees share one template.
            t.Transform.LocalScale = new Vector3(1f + 0.15f * (i % 3));
        }
        Entity.Instantiate(rock, new Vector3(-7.8f, 0, 2f), KMath.Euler(0, 30, 0));
        Entity.Instantiate(rock, new Vector3(6.5f, 0, -6f), KMath.Euler(0, -40, 0)).Transform.LocalScale = new Vector3(0.7f);
    }

    static void BuildDinosaurs()
    {
        var kinds = new[] { (DinoKind.Rex, new Vector3(4.5f, 0, -5.5f), 200f), (DinoKind.Trike, new Vector3(-5.5f, 0, 6.5f), 150f), (DinoKind.Stego, new Vector3(5f, 0, 6f), 215f) };
        foreach (var (kind, pos, yaw) in kinds)
        {
            var d = Spawn(RigLibrary.Dino(kind), pos, KMath.Euler(0, yaw, 0));
            d.Transform.LocalScale = new Vector3(1.3f);
            var body = d.Transform.FindDeep(RigParts.Body);
            // The spinner goes on the body joint, so the root stays put. Its world position is
            // read after scaling, which moves the joint. Using x as phase (4.5, -5.5, 5) keeps the
            // three from bobbing in step.
            body?.Entity.Add<DemoSpinner>(s => { s.Center = body.Position; s.BobHeight = 0.04f; s.BobSpeed = 3f; s.Phase = pos.X; });
        }
    }

    static void BuildBrickField(Entity brick)
    {
        // 400 bricks: 40 crossed stacks of 10 in two rings, one mesh and one material, colours by override.
        var field = new Entity("Brick Field");
        int placed = 0;
        for (int s = 0; s < 40; s++)
        {
            bool inner = s < 16;
            int n = inner ? 16 : 24;
            int k = inner ? s : s - 16;
            // k restarts at zero for each ring, and the inner ring is shifted by half a step.
            // Stack 0 sits at 11.25 degrees, near (4.12, 0, 1.59); stack 16 opens the outer ring
            // at (7.6, 0, 0).
            float a = MathF.Tau * (k + (inner ? 0.5f : 0f)) / n;
            var basePos = inner ? new Vector3(MathF.Cos(a) * 4.2f, 0, MathF.Sin(a) * 5.6f + 0.5f) : new Vector3(MathF.Cos(a) * 7.6f, 0, MathF.Sin(a) * 10.4f);
            var stack = new Entity("Stack " + s, field.Transform);
            stack.Transform.Position = basePos;
            // Turns the stack to follow its angle on the ring, plus a repeatable offset of 0 to 29
            // degrees: 23 for stack 1, 16 for stack 2.
            stack.Transform.Rotation = KMath.Euler(0, -a * KMath.Rad2Deg + (s * 23) % 30, 0);
            var color = BrickColors[s % BrickColors.Length];
            for (int i = 0; i < 10; i++)
            {
                // Two bricks per layer, each layer turned a quarter: a little tower of crossed pairs.
                int layer = i / 2;
                float side = i % 2 == 0 ? -0.155f : 0.155f;
                var b = Entity.Instantiate(brick, stack.Transform);
                b.Transform.LocalPosition = (layer % 2 == 0 ? new Vector3(0, 0, side) : new Vector3(side, 0, 0)) + new Vector3(0, 0.125f + layer * 0.265f, 0);
                // The last term gives a fixed jitter of -3 to 3 degrees, so each build looks the
                // same. Brick 3 is in layer 1 at (0.155, 0.39, 0), turned 90 + 3 = 93 degrees.
                b.Transform.LocalRotation = KMath.Euler(0, (layer % 2 == 0 ? 0 : 90) + ((i * 37) % 7 - 3), 0);
                Recolor(b, color);
                placed++;
            }
        }
        Log.Info($"Demo: {placed} bricks placed");
    }
}
