using System.Numerics;
using Kiln;
using Kiln.Physics;
using Kiln.Rendering;
using Kiln.Rendering.Rigs;

/// <summary>
/// The brick templates: a brick (the brick rig with its trigger, trail and controller), a holder with its
/// brick, and the pick-up burst. Every brick shares one mesh and one pair of materials, so the renderer
/// draws all of them in one instanced batch.
/// </summary>
public static class BrickTemplates
{
    public const string BRICK = "Bricks/Brick";
    public const string HOLDER = "Bricks/BrickHolder";
    public const string BRICK_HOLDER = HOLDER;
    public const string PICK_VFX = "Bricks/PickVfx";

    /// <summary>The plain brick template, registering the brick templates first if nobody has.</summary>
    public static Entity? DefaultBrick()
    {
        if (!Assets.Exists(BRICK)) Register();
        return Assets.Load<Entity>(BRICK);
    }

    public static void Register()
    {
        GameContent.Register(); // these templates are built from the game's rigs
        Assets.RegisterTemplate(BRICK, BuildBrick);
        Assets.RegisterTemplate(HOLDER, BuildHolder);
        Assets.RegisterTemplate(PICK_VFX, BuildPickVfx);
    }

    static Entity BuildBrick()
    {
        var root = Entity.NewTemplate("Brick");
        root.Layer = GameConsts.BRICK_lAYER;
        var rig = Assets.Load<Entity>(RigLibrary.Brick);
        if (rig != null) Entity.Instantiate(rig, root.Transform).Transform.LocalPosition = Vector3.Zero;
        else Log.Warning($"Brick rig '{RigLibrary.Brick}' missing; bricks are invisible");
        var collider = root.Add<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = PropRigs.BrickSize + new Vector3(0.1f);
        });
        var trail = new Entity("Trail", root.Transform);
        trail.Add<TrailRenderer>(t =>
        {
            t.Emitting = false;
            t.Time = 0.25f;
            t.StartWidth = 0.22f;
            t.EndWidth = 0f;
        });
        root.Add<BrickController>(b =>
        {
            b._collider = collider;
            b._lightColorIndex = 0;
            b._darkColorIndex = 1;
            b._onPickedVfxPrefab = Assets.Load<Entity>(PICK_VFX);
        });
        return root;
    }

    static Entity BuildHolder()
    {
        var root = Entity.NewTemplate("BrickHolder");
        var brick = Assets.Load<Entity>(BRICK);
        if (brick != null) Entity.Instantiate(brick, root.Transform);
        root.Add<BrickHolder>();
        return root;
    }

    static Entity BuildPickVfx()
    {
        var root = Entity.NewTemplate("BrickPickVfx");
        root.Add<ParticleSystem>(p =>
        {
            p.SetOneShotBurst(10, 0.3f);
            p.Lifetime = new FloatRange(0.25f, 0.45f);
            p.StartSpeed = new FloatRange(2f, 4f);
            p.StartSize = new FloatRange(0.08f, 0.16f);
            p.Shape = EmitShape.Hemisphere;
            p.Gravity = 6f;
            p.MaxParticles = 16;
            p.StartColor = Color.Hex("#FFF3B0");
        });
        return root;
    }
}
