/*
 * Builds the fight's entities in code and registers most of them by name, so that other code can
 * load or pool them. BuildDinosaur and BuildGun both start from BuildBase, which makes the body,
 * collider and range trigger, and then add their model, effects and controller and hand the parts
 * over to that controller's fields. The pooled hit effects and the dinosaur's own bursts share
 * ConfigureBurst but differ in when they play. Register has to run before a gun is built or a dead
 * dinosaur drops its meat, since both look up a template by name.
 */
using System.Numerics;
using Kiln;
using Kiln.Animation;
using Kiln.Physics;
using Kiln.Rendering;
using Kiln.Rendering.Rigs;

/// <summary>
/// The fighter templates built in code: the three dinosaurs (rig, animator, body on the shootable layer, range
/// trigger, seat, effects; registered as "Fight/Dino_*" beside the container), the gun with its bullet, and
/// the hit effects the fight spawns from the pool.
/// </summary>
public static class FighterTemplates
{
    public const string GUN = "Fight/Gun";
    public const string BULLET = "Fight/Bullet";
    public const string BITE_HIT = "Effects/BiteHit";
    public const string BITE_SPLASH = "Effects/BiteSplash";
    public const string BULLET_HIT = "Effects/BulletHit";
    public const string MEAT = "Fight/Meat";

    /// <summary>Range triggers live on their own layer so that two range circles never count as enemies.</summary>
    public const int RANGE_LAYER = Layers.IgnoreRaycast;
    /// <summary>How far (unscaled) a dinosaur notices the enemies it turns its head to.</summary>
    public const float LOOK_RADIUS = 9f;

    /// <summary>
    /// The minimum of the two frictions counts, so against ground of 0.6 the result is still 0.
    /// Fighters slide along what they touch instead of sticking to it.
    /// </summary>
    static readonly PhysicsMaterial Slippery = new("Fighter", friction: 0f) { FrictionCombine = PhysicsMaterialCombine.Minimum };
    /// <summary>
    /// One material object is used for the range circles of all fighters built here, so changing it
    /// at run time would change them together.
    /// </summary>
    static readonly Material RangeMaterial = new("Range Circle", new Color(1f, 1f, 1f, 0.55f)) { Unlit = true, Transparent = true, Rim = 0f };
    static readonly Material GunBody = new("Gun Body", Color.Hex("#4A5568"));
    static readonly Material GunDetail = new("Gun Detail", Color.Hex("#F6AD55"));
    static readonly Material BulletMaterial = new("Bullet", Color.Hex("#FFE066")) { Unlit = true, EmissionColor = Color.Hex("#FFB000") };

    static readonly Material MeatMaterial = new("Meat", Color.Hex("#C8553D"));
    static readonly Material BoneMaterial = new("Bone", Color.Hex("#FFF4DC"));

    static readonly SetUpOnce Registration = new();

    public static void Register()
    {
        GameContent.Register(); // these templates are built from the game's rigs
        Registration.Run(RegisterAll);
    }

    /// <summary>
    /// Hands over builders, not finished entities. The dinosaurs are missing from this list because
    /// FightTemplates registers them itself and calls BuildDinosaur.
    /// </summary>
    static void RegisterAll()
    {
        Assets.RegisterTemplate(GUN, BuildGun);
        Assets.RegisterTemplate(BULLET, BuildBullet);
        Assets.RegisterTemplate(MEAT, BuildMeat);
        Assets.RegisterTemplate(BITE_HIT, () => BuildBurst("BiteHit", Color.Hex("#FFFFFF"), Color.Hex("#FFD25A"), 18, 6f));
        Assets.RegisterTemplate(BITE_SPLASH, () => BuildBurst("BiteSplash", Color.Hex("#FF6B6B"), Color.Hex("#FFFFFF"), 14, 4.5f));
        Assets.RegisterTemplate(BULLET_HIT, () => BuildBurst("BulletHit", Color.Hex("#FFE066"), Color.Hex("#FF8A00"), 8, 3f));
    }

    /// <summary>The parts every fighter shares: body, collider, range trigger with its circle, camera aim point.</summary>
    static Entity BuildBase(string name, float colliderRadius, float colliderHeight, out RangeDetector range, out Transform aim)
    {
        var root = Entity.NewTemplate(name);
        root.Layer = GameConsts.SHOOTABLE_LAYER;
        root.Add<Rigidbody>(rb =>
        {
            rb.Mass = 4f;
            rb.AngularDrag = 0f;
            // Fighters turn about the vertical only; they never tip.
            rb.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
            rb.Interpolate = true;
            // Bodies start kinematic. Dinosaur.PhysicsTick neither turns nor attacks in that
            // state, so the body has to be released before the fight.
            rb.IsKinematic = true;
        });
        root.Add<CapsuleCollider>(c =>
        {
            c.Radius = colliderRadius;
            c.Height = colliderHeight;
            // Raised by half the height so that the capsule stands on the entity's origin: a
            // height of 1.7 puts the centre at 0.85.
            c.Center = new Vector3(0f, colliderHeight * 0.5f, 0f);
            c.Material = Slippery;
        });

        var rangeEntity = new Entity("RangeDetector", root.Transform);
        rangeEntity.Layer = RANGE_LAYER;
        // Unit diameter: the fighter scales it to its attack range.
        rangeEntity.Add<SphereCollider>(c => { c.Radius = 0.5f; c.IsTrigger = true; });
        var visual = new Entity("RangeVisual", rangeEntity.Transform);
        visual.Layer = RANGE_LAYER;
        visual.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        visual.Transform.LocalScale = new Vector3(1f, 0.05f, 1f);
        var ring = visual.Add<MeshRenderer>();
        // The ring's radius of 0.5 equals the trigger's and it hangs below the trigger's entity,
        // so scaling that entity keeps the drawn circle and the real range the same. Change both
        // radii together.
        ring.Mesh = MeshKit.Torus(0.5f, 0.02f, 48, 6, "Range Ring");
        ring.Materials = new Material?[] { RangeMaterial };
        ring.CastShadows = false;
        ring.ReceiveShadows = false;
        // The circle starts hidden; the range detector gets a reference to it so that it can be
        // shown later.
        visual.SetActive(false);
        range = rangeEntity.Add<RangeDetector>(r => r._rangeVisual = visual);

        var aimEntity = new Entity("AimCameraTarget", root.Transform);
        aim = aimEntity.Transform;
        return root;
    }

    /// <summary>
    /// Puts a dinosaur together from the shared base, the rig of the given kind and its effects.
    /// The parts are handed to the Dinosaur component at the end, when they all exist.
    /// </summary>
    public static Entity BuildDinosaur(DinoKind kind)
    {
        var root = BuildBase(DinoRig.TemplateName(kind), 0.55f, 1.7f, out var range, out var aim);
        var model = new Entity("Model", root.Transform);
        var rigTemplate = Assets.Load<Entity>(RigLibrary.Dino(kind));
        // If the rig template is missing, an empty entity takes its place, so the components below
        // still have somewhere to sit and the fighter works without a visible model.
        Entity rig = rigTemplate != null ? Entity.Instantiate(rigTemplate, model.Transform) : new Entity("Rig", model.Transform);
        rig.Transform.LocalPosition = Vector3.Zero;
        rig.Add<Animator>(a => a.Controller = AnimatorControllers.Dinosaur());
        // Must sit on the same entity as the animator, because Dinosaur.SetUpWeapon looks for it
        // there. Without it no bite would land. That entity is also the one switched off to hide a
        // dead player's body while the root stays active.
        rig.Add<AnimationEventController>();
        rig.GetOrAdd<MaterialUpdateController>()._replacingMaterialIndexs.Add(RigSlots.Body);
        // Head and neck only: turning the body joint would swing the legs with it. Blended out until hatched.
        rig.Add<HeadLook>(h =>
        {
            h.Weight = 0f;
            h.HeadShare = 0.6f;
            h.NeckShare = 0.4f;
            h.SpineShare = 0f;
            h.MaxYaw = 65f;
            h.MaxPitch = 30f;
        });
        var look = new Entity("AutoLook", root.Transform);
        look.Layer = RANGE_LAYER;
        look.Add<SphereCollider>(c => { c.Radius = LOOK_RADIUS; c.IsTrigger = true; });
        // The mask takes one bit per layer, hence the shift: layer 3 would be 8. Passing the layer
        // number itself would select other layers.
        look.Add<AutoLookController>(a => a._targetLayerMask = 1 << GameConsts.SHOOTABLE_LAYER);

        var meatFx = Burst(root, "SpawnMeatFx", Color.Hex("#C0392B"), Color.Hex("#F5B7B1"), 16, 4f);
        var reborn = Burst(root, "ReBorn", Color.Hex("#FFF59D"), Color.Hex("#FFFFFF"), 30, 7f);
        var shield = new Entity("Shield", root.Transform);
        shield.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        // Loops without an end of its own. Dinosaur.Revive starts it and Co_Protect stops it when
        // the protection is over.
        var shieldFx = shield.Add<ParticleSystem>(p =>
        {
            p.PlayOnEnable = false;
            p.Looping = true;
            p.RateOverTime = 30f;
            p.Lifetime = new FloatRange(0.4f, 0.7f);
            p.StartSpeed = new FloatRange(0.5f, 1f);
            p.StartSize = new FloatRange(0.15f, 0.3f);
            p.Shape = EmitShape.Sphere;
            p.ShapeRadius = 1.3f;
            p.StartColorA = Color.Hex("#80DEEA");
            p.StartColorB = Color.Hex("#FFFFFF");
            p.Additive = true;
        });

        // No meat prefab is set here, so Dinosaur.DropMeat falls back on the MEAT template unless
        // one is assigned later.
        root.Add<Dinosaur>(d =>
        {
            d._rangeDetector = range;
            d._aimCameraTarget = aim;
            d._spawnMeatFx = meatFx;
            d._reBorn = reborn;
            d._shield = shieldFx;
        });
        return root;
    }

    /// <summary>
    /// Builds the gun on the shared base. The turret, barrel, saddle and shoot point hang below the
    /// body joint, so they move with its recoil, while the base plate hangs below the model and
    /// stays still.
    /// </summary>
    public static Entity BuildGun()
    {
        var root = BuildBase("Gun", 0.6f, 1.4f, out var range, out var aim);
        var model = new Entity("Model", root.Transform);
        // The gun kicks back on its own joint so the animator's recoil has something to move.
        var body = new Entity(RigParts.Body, model.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        var turret = new Entity("Turret Mesh", body.Transform);
        turret.AddRenderer(MeshKit.RoundedBox(new Vector3(0.9f, 0.6f, 1.0f), 0.18f), GunBody);
        var barrel = new Entity("Barrel Mesh", body.Transform);
        barrel.Transform.LocalPosition = new Vector3(0f, 0.1f, 0.8f);
        // Lays the upright cylinder down along the forward axis.
        barrel.Transform.LocalRotation = KMath.Euler(90f, 0f, 0f);
        barrel.AddRenderer(MeshKit.Cylinder(0.14f, 0.9f, 14), GunDetail);
        var basePlate = new Entity("Base Mesh", model.Transform);
        basePlate.AddRenderer(MeshKit.Cylinder(0.55f, 0.3f, 20), GunBody);
        var saddle = new Entity(RigParts.Saddle, body.Transform);
        saddle.Transform.LocalPosition = new Vector3(0f, 0.35f, -0.3f);
        model.Add<Animator>(a => a.Controller = AnimatorControllers.Gun());
        model.Add<AnimationEventController>();
        model.GetOrAdd<MaterialUpdateController>()._replacingMaterialIndexs.Add(RigSlots.Body);

        var shootPoint = new Entity("ShootPoint", body.Transform);
        // At the barrel's height of 0.1 and 0.55 ahead of the barrel's origin, so shots and the
        // muzzle flash begin in front of the gun. Move it along when the barrel changes.
        shootPoint.Transform.LocalPosition = new Vector3(0f, 0.1f, 1.35f);
        var muzzle = shootPoint.Add<ParticleSystem>(p =>
        {
            p.SetOneShotBurst(6, 0.1f);
            p.Lifetime = new FloatRange(0.08f, 0.15f);
            p.StartSpeed = new FloatRange(3f, 6f);
            p.StartSize = new FloatRange(0.15f, 0.3f);
            p.Shape = EmitShape.Sphere;
            p.StartColorA = Color.Hex("#FFF3B0");
            p.StartColorB = Color.Hex("#FF9F1C");
            p.Additive = true;
        });

        root.Add<WeaponGun>(g =>
        {
            g._rangeDetector = range;
            g._aimCameraTarget = aim;
            g._attackRange = 8f;
            g._gunComponents._shootPoint = shootPoint.Transform;
            g._gunComponents._muzzleFx = muzzle;
            // Looked up by name while the gun is being built, so BULLET must be registered by
            // then.
            g._gunStats._bulletPrefab = Assets.Load<Entity>(BULLET);
            g._gunStats._timeBetweenShoot = 1.2f;
            g._gunStats._timeBetweenBullets = 0.1f;
            g._gunStats._bulletsPerShoot = 3;
            g._gunStats._spreadValue = 0.06f;
        });
        return root;
    }

    public static Entity BuildBullet()
    {
        var root = Entity.NewTemplate("Bullet");
        root.Layer = RANGE_LAYER;
        // Kinematic and without gravity, so the physics neither pulls it down nor pushes it aside;
        // its movement has to be set from code.
        root.Add<Rigidbody>(rb => { rb.IsKinematic = true; rb.UseGravity = false; });
        root.Add<SphereCollider>(c => { c.Radius = 0.18f; c.IsTrigger = true; });
        var mesh = new Entity("Bullet Mesh", root.Transform);
        // Only the mesh is stretched, not the root, so the trigger stays a sphere. The drawn
        // bullet is about 0.1 in radius across (0.14 * 0.7) and the trigger 0.18, so it touches a
        // little before it appears to.
        mesh.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1.6f);
        var r = mesh.AddRenderer(MeshKit.Sphere(0.14f, 6, 10), BulletMaterial);
        r.CastShadows = false;
        root.Add<BulletController>();
        return root;
    }

    /// <summary>The meat a dead dinosaur leaves: it drops to the ground and heals the dinosaur that walks into it.</summary>
    public static Entity BuildMeat()
    {
        var root = Entity.NewTemplate("Meat");
        // Not kinematic, unlike the fighters and the bullet, so the meat falls by itself. The
        // frozen rotation keeps it from rolling away on its round collider.
        root.Add<Rigidbody>(rb => { rb.Mass = 0.5f; rb.Constraints = RigidbodyConstraints.FreezeRotation; });
        root.Add<SphereCollider>(c => c.Radius = 0.45f);
        var mesh = new Entity("Meat Mesh", root.Transform);
        mesh.Transform.LocalRotation = KMath.Euler(0f, 0f, 70f);
        mesh.AddRenderer(MeshKit.Capsule(0.3f, 1f, 12, "Meat"), MeatMaterial);
        var bone = new Entity("Bone Mesh", mesh.Transform);
        bone.AddRenderer(MeshKit.Cylinder(0.08f, 1.5f, 8, "Meat Bone"), BoneMaterial);
        // The share for small losers: Dinosaur.DropMeat copies this value back onto pooled meat
        // when the dead dinosaur had fewer than 10 hit points, since a used piece may still carry
        // a larger one.
        root.Add<MeatController>(m => m._valueHeal = 3);
        return root;
    }

    /// <summary>
    /// Makes a root template for the pool. It keeps the play-on-enable setting from ConfigureBurst,
    /// so the effect starts when it is spawned without a call to Play.
    /// </summary>
    static Entity BuildBurst(string name, Color a, Color b, int count, float speed)
    {
        var root = Entity.NewTemplate(name);
        root.Add<ParticleSystem>(p => ConfigureBurst(p, a, b, count, speed));
        return root;
    }

    static ParticleSystem Burst(Entity parent, string name, Color a, Color b, int count, float speed)
    {
        var e = new Entity(name, parent.Transform);
        e.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var p = e.Add<ParticleSystem>(ps => ConfigureBurst(ps, a, b, count, speed));
        // Has to come after ConfigureBurst, which turns this on. Otherwise a dinosaur would show
        // its meat and rebirth bursts as soon as it is enabled, not when Dinosaur calls Play.
        p.PlayOnEnable = false;
        return p;
    }

    static void ConfigureBurst(ParticleSystem p, Color a, Color b, int count, float speed)
    {
        p.SetOneShotBurst(count, 0.3f, playOnEnable: true);
        p.Lifetime = new FloatRange(0.3f, 0.6f);
        // Particles start at between half and full speed, which spreads the burst out: a speed of
        // 6 gives 3 to 6.
        p.StartSpeed = new FloatRange(speed * 0.5f, speed);
        p.StartSize = new FloatRange(0.2f, 0.4f);
        p.Gravity = 4f;
        p.Drag = 2f;
        p.Shape = EmitShape.Sphere;
        p.StartColorA = a;
        p.StartColorB = b;
    }
}
