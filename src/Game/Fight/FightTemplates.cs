using System.Numerics;
using Kiln;
using Kiln.Animation;
using Kiln.Physics;
using Kiln.Rendering;
using Kiln.Rendering.Rigs;

/// <summary>
/// The container and fighter templates: the egg (rig, collider on the container layer, number, arrow and
/// its effects) and one dinosaur per rig kind ("Fight/Dino_Rex" ...), each a kinematic body on the
/// shootable layer with its animator.
/// </summary>
public static class FightTemplates
{
    public const string CONTAINER = "Fight/Container";
    public const float EGG_HEIGHT = PropRigs.EggHeight;

    public static string Dino(DinoKind kind) => "Fight/" + DinoRig.TemplateName(kind);

    public static void Register()
    {
        GameContent.Register(); // these templates are built from the game's rigs
        Assets.RegisterTemplate(CONTAINER, BuildContainer);
        foreach (var kind in Enum.GetValues<DinoKind>())
        {
            var k = kind;
            Assets.RegisterTemplate(Dino(k), () => BuildDino(k));
        }
    }

    /// <summary>A dinosaur for containers whose data names no usable template.</summary>
    public static Entity FallbackFighter() => Assets.Load<Entity>(Dino(DinoKind.Rex)) ?? BuildDino(DinoKind.Rex);

    static Entity BuildContainer()
    {
        var root = Entity.NewTemplate("Container");
        root.Layer = GameConsts.CONTAINER_LAYER;
        var box = root.Add<BoxCollider>(c =>
        {
            c.Size = new Vector3(PropRigs.EggRadius * 2f, EGG_HEIGHT, PropRigs.EggRadius * 2f);
            c.Center = new Vector3(0f, EGG_HEIGHT * 0.5f, 0f);
        });

        var skin = new Entity("BoxSkin", root.Transform);
        Entity? inside = null;
        var rig = Assets.Load<Entity>(RigLibrary.Egg);
        if (rig != null)
        {
            var egg = Entity.Instantiate(rig, root.Transform);
            egg.Name = "Egg";
            inside = egg.Transform.Find(RigParts.Shell)?.Entity;
            // The pieces become the skin that bursts; the whole shell stays as the closed egg.
            for (int i = egg.Transform.ChildCount - 1; i >= 0; i--)
            {
                var c = egg.Transform.GetChild(i);
                if (c.Name.StartsWith(RigParts.Shell + ".", StringComparison.Ordinal)) c.SetParent(skin.Transform, keepWorldPose: false);
            }
        }
        else Log.Warning($"Egg rig '{RigLibrary.Egg}' missing; containers are invisible");

        var number = new Entity("Number", root.Transform);
        number.Transform.LocalPosition = new Vector3(0f, EGG_HEIGHT + ContainerController.NUMBER_LIFT, 0f);
        var label = number.Add<TextLabel3D>(t => { t.Size = 0.9f; t.Color = Color.White; });

        var arrow = new Entity("Arrow", root.Transform);
        // Between the egg and its number: seen from above, a pointer any higher slides under the number.
        arrow.Transform.LocalPosition = new Vector3(0f, EGG_HEIGHT + 1.1f, 0f);
        var arrowMesh = new Entity("ArrowMesh", arrow.Transform);
        arrowMesh.Transform.LocalRotation = KMath.Euler(180f, 0f, 0f);
        // Long enough that, seen from above, the tip shows below the base and it reads as a pointer, not a dot.
        var arrowRenderer = arrowMesh.AddRenderer(MeshKit.Cone(0.3f, 0.8f, 16, "Arrow"), new Material("Arrow", Color.Hex("#FFD23F")) { Rim = 0.4f });
        // A shadow floating beside the egg only reads as a stray blob.
        arrowRenderer.CastShadows = false;
        arrow.Add<ContainerArrow>(a => a.Amplitude = 0.18f);

        var baseVfx = Effect(root, "BaseVfx", 0.02f, p =>
        {
            p.Looping = true;
            p.RateOverTime = 14f;
            p.Shape = EmitShape.Circle;
            p.ShapeRadius = 0.9f;
            p.StartSpeed = new FloatRange(0.4f, 0.8f);
            p.StartSize = new FloatRange(0.1f, 0.18f);
            p.Lifetime = new FloatRange(0.8f, 1.2f);
        });
        var increase = Effect(root, "IncreaseVfx", EGG_HEIGHT * 0.9f, p =>
        {
            p.SetOneShotBurst(6, 0.2f);
            p.Shape = EmitShape.Hemisphere;
            p.StartSpeed = new FloatRange(1.5f, 3f);
            p.StartSize = new FloatRange(0.08f, 0.14f);
            p.Lifetime = new FloatRange(0.3f, 0.5f);
            p.Gravity = 4f;
            p.StartColor = Color.Hex("#FFF6C8");
        });
        var unboxing = Effect(root, "EggUnboxingVfx", EGG_HEIGHT * 0.5f, p =>
        {
            p.PlayOnEnable = false;
            p.Looping = true;
            p.RateOverTime = 30f;
            p.Shape = EmitShape.Sphere;
            p.ShapeRadius = 0.6f;
            p.StartSpeed = new FloatRange(0.5f, 1.5f);
            p.StartSize = new FloatRange(0.06f, 0.12f);
            p.Lifetime = new FloatRange(0.3f, 0.6f);
            p.Additive = true;
            p.StartColor = Color.Hex("#FFF0A0");
        });
        var unbox = Effect(root, "UnboxVfx", EGG_HEIGHT * 0.5f, p =>
        {
            p.SetOneShotBurst(40, 0.3f);
            p.Shape = EmitShape.Sphere;
            p.StartSpeed = new FloatRange(4f, 8f);
            p.StartSize = new FloatRange(0.15f, 0.3f);
            p.Lifetime = new FloatRange(0.5f, 0.9f);
            p.Gravity = 5f;
            p.Drag = 1f;
            p.MaxParticles = 60;
            p.StartColor = Color.Hex("#FFFFFF");
        });

        root.Add<ContainerController>(c =>
        {
            c._boxSkin = skin;
            c._eggInside = inside;
            c._numberBoneText = label;
            c._arrow = arrow;
            c._boxCollider = box;
            c._baseVfx = baseVfx;
            c._increaseVFX = increase;
            c._eggUnboxingVfx = unboxing;
            c._unboxVFX = unbox;
        });
        return root;
    }

    static ParticleSystem Effect(Entity root, string name, float height, Action<ParticleSystem> configure)
    {
        var e = new Entity(name, root.Transform);
        e.Transform.LocalPosition = new Vector3(0f, height, 0f);
        return e.Add(configure);
    }

    // The fighter itself (combat, range, effects) is built with the rest of the fight's templates.
    static Entity BuildDino(DinoKind kind) => FighterTemplates.BuildDinosaur(kind);
}
