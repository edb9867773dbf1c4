/*
 * Builds the stickman's three entity templates in code and registers each under a string key.
 * Register hands the asset system one builder per key, after the game content that the body's rig
 * comes from. BuildBody nests a rig inside a visual entity under the physics root, then passes the
 * finished parts to the controller on that root. The two brain builders follow the same pattern:
 * children and their components come first, and the controlling component gets references to them
 * last.
 */
using System.Numerics;
using Kiln;
using Kiln.Animation;
using Kiln.Physics;
using Kiln.Rendering.Rigs;

/// <summary>
/// The stickman templates built in code: the body (rigid body, capsule on the stickman layer, inventory,
/// the visual rig with its animator and ragdoll) and the player and bot brains.
/// </summary>
public static class StickmanTemplates
{
    public const string BODY = AbstractStickmanLogicController.BODY_TEMPLATE;
    public const string PLAYER_BRAIN = "Stickman/PlayerBrain";
    public const string BOT_BRAIN = "Stickman/BotBrain";
    public const string RIG = "Rigs/Stickman";
    public const float HEIGHT = 1.6f, RADIUS = 0.35f;

    public static void Register()
    {
        GameContent.Register(); // these templates are built from the game's rigs
        Assets.RegisterTemplate(BODY, BuildBody);
        Assets.RegisterTemplate(PLAYER_BRAIN, BuildPlayerBrain);
        Assets.RegisterTemplate(BOT_BRAIN, BuildBotBrain);
    }

    public static Entity BuildBody()
    {
        var root = Entity.NewTemplate("Stickman_Body");
        root.Layer = GameConsts.STICKMAN_LAYER;
        root.Add<Rigidbody>(rb =>
        {
            rb.Mass = 1f;
            rb.AngularDrag = 0f;
            // Only turning about the vertical is the body's own; it never tips over.
            rb.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
            rb.Interpolate = true;
        });
        root.Add<CapsuleCollider>(c =>
        {
            c.Radius = RADIUS;
            c.Height = HEIGHT;
            // Half of 1.6 puts the centre at 0.8, so the capsule stands on the root's origin and
            // the entity's position is at the feet.
            c.Center = new Vector3(0f, HEIGHT * 0.5f, 0f);
        });

        var inventory = new Entity("Inventory", root.Transform);
        inventory.Layer = GameConsts.STICKMAN_LAYER;
        inventory.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        inventory.Add<StickmanInventory>();

        var visual = new Entity("Visual", root.Transform);
        var rigTemplate = Assets.Load<Entity>(RIG);
        // When no rig template loads, an empty entity takes its place, so the animator and
        // material components below still have something to sit on.
        Entity rig = rigTemplate != null ? Entity.Instantiate(rigTemplate, visual.Transform) : new Entity("Rig", visual.Transform);
        rig.Transform.LocalPosition = Vector3.Zero;
        rig.Add<Animator>(a => a.Controller = AnimatorControllers.Stickman());
        rig.Add<MaterialUpdateController>(m =>
        {
            m._replacingMaterialIndexs.Add(RigSlots.Body);
            m._replacingMaterialDarkIndexs.Add(RigSlots.Detail);
        });
        // The ragdoll sits on the parent of the rig, while the animator sits on the rig itself.
        visual.Add<Ragdoll>(r => { r.Skeleton = RigJoints.Skeleton; r.Stiffness = 0.05f; });

        var hitVfx = new Entity("GetHitVfx", root.Transform);
        StickmanEffects.AddHitBurst(hitVfx);
        var stunVfx = new Entity("StunnedVfx", visual.Transform);
        // 1.6 + 0.25 places the stars at 1.85 above the visual's origin, just over the head.
        stunVfx.Transform.LocalPosition = new Vector3(0f, HEIGHT + 0.25f, 0f);
        StickmanEffects.AddStunStars(stunVfx);

        // Added last because it takes references to the effects and the hip joint, which must
        // exist by then.
        root.Add<StickmanController>(s =>
        {
            s._getHitVfx = hitVfx;
            s._stunnedVfx = stunVfx;
            s._hip = rig.Transform.FindDeep(RigParts.Hips);
        });
        return root;
    }

    static Entity BuildPlayerBrain()
    {
        var root = Entity.NewTemplate("Player_Brain");
        var icon = new Entity("DragIcon", root.Transform);
        root.Add<PlayerController>(p => p._dragIcon = icon);
        return root;
    }

    static Entity BuildBotBrain()
    {
        var root = Entity.NewTemplate("Bot_Brain");
        var marker = new Entity("MoveTarget", root.Transform);
        marker.SetActive(false);
        // Both behaviours are kept as components here so that the bot controller below can be
        // given them directly.
        var collect = new Entity("CollectPhaseBehavior", root.Transform).Add<CollectPhaseBehavior>();
        var fight = new Entity("FightPhaseBehavior", root.Transform).Add<FightPhaseBehavior>();
        root.Add<BotController>(b =>
        {
            b._moveTarget = marker.Transform;
            b._collectPhaseBehavior = collect;
            b._fightPhaseBehavior = fight;
        });
        return root;
    }
}
