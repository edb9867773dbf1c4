/*
 * Builds the three pickup templates as entity trees and registers one builder for each under a
 * path key. Load makes sure they are registered, turns a kind into its key and fetches the
 * template. Each builder follows the same order: a root with a trigger collider, a Skin child
 * holding the visible model, effects placed beside the skin, the shared icons, label and bursts,
 * and last the pickup component, which is handed references to those parts. At play time
 * PowerGate, PowerMagnet and PowerSpeed drive the parts through these references, so the hierarchy
 * and the starting active states built here are what their code relies on.
 */
using System.Numerics;
using Kiln;
using Kiln.Physics;
using Kiln.Rendering;
using Kiln.Rendering.Rigs;

/// <summary>
/// The pickup templates built in code: the power gate, the magnet and the speed boost, each with its model
/// (the part that shrinks away when taken), its trigger, ad icons, label and effects. Levels place them and
/// set their authored values (gate type and amount, ad gate, who may take it, reset time, label).
/// </summary>
public static class PickupTemplates
{
    /// <summary>
    /// Register and Load both go through these three constants, which keeps the key a builder is
    /// stored under equal to the key it is fetched by.
    /// </summary>
    public const string GATE = "Pickups/PowerGate";
    public const string MAGNET = "Pickups/PowerMagnet";
    public const string SPEED = "Pickups/PowerSpeed";

    /// <summary>Pickup triggers sit where no map script, navigation bake or ray looks for solid ground.</summary>
    public const int PICKUP_LAYER = GameConsts.IGNORED_LAYER;

    /// <summary>
    /// Distance from the gate's centre to each column's axis. The trigger width, the panel's widest
    /// size and the sparkle radius are derived from it, so changing it resizes them together.
    /// </summary>
    public const float GATE_HALF_WIDTH = 2f;
    public const float GATE_HEIGHT = 2.7f;
    /// <summary>
    /// Upper limit for the panel. Its centre is 0.25 + 2.2 / 2 = 1.35 up, so at full height it
    /// spans 0.25 to 2.45, below the column tops at 2.7.
    /// </summary>
    public const float GATE_PANEL_HEIGHT = 2.2f;
    /// <summary>
    /// Height of the ad icons on all three pickups; the label hangs 0.7 above it, at 4.1.
    /// </summary>
    public const float ICON_HEIGHT = 3.4f;

    /// <summary>
    /// 0 until the first Register call, 1 from then on. It is an int because Interlocked.Exchange
    /// swaps it.
    /// </summary>
    static int registered;

    public static void Register()
    {
        // Runs on every call, since it stands before the guard; the guard below covers just the
        // three pickup templates.
        GameContent.Register();
        // The swap sets the flag and returns its old value in one atomic step, so two callers
        // arriving together cannot both go on to register.
        if (Interlocked.Exchange(ref registered, 1) == 1) return;
        Assets.RegisterTemplate(GATE, BuildGate);
        Assets.RegisterTemplate(MAGNET, BuildMagnet);
        Assets.RegisterTemplate(SPEED, BuildSpeed);
    }

    /// <summary>The template of a kind, registering the pickups first if nobody has.</summary>
    public static Entity? Load(PickupKind kind)
    {
        Register();
        // Kinds without an arm of their own fall through to the gate, so a new PickupKind loads a
        // gate until it is given one here.
        return Assets.Load<Entity>(kind switch
        {
            PickupKind.Magnet => MAGNET,
            PickupKind.Speed => SPEED,
            _ => GATE,
        });
    }

    // ---- the gate ----

    static Entity BuildGate()
    {
        var root = Entity.NewTemplate("PowerGate");
        root.Layer = PICKUP_LAYER;
        root.Add<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            // The width is 2 * 2 - 0.2 = 3.8, which ends 0.1 inside each column's axis. Passing
            // outside the columns does not reach the box.
            c.Size = new Vector3(GATE_HALF_WIDTH * 2f - 0.2f, 2.4f, 0.8f);
            // Half of the 2.4 height, so the box stands on the root's ground level instead of
            // being half sunk.
            c.Center = new Vector3(0f, 1.2f, 0f);
        });

        // Columns, panel and amount text hang under the skin and shrink with it. Sparkles,
        // floating text, icons and bursts hang under the root, because they must keep their size
        // when the skin goes.
        var skin = new Entity("Skin", root.Transform);
        // Both colour sets are built in the same place and start active. PowerGate.ShowLook then
        // leaves one on and switches the other off, according to the gate type.
        var green = Columns(skin, "Columns_Green", PickupArt.ColumnGreen);
        var red = Columns(skin, "Columns_Red", PickupArt.ColumnRed);

        var panel = new Entity("Panel", skin.Transform);
        panel.Transform.LocalPosition = new Vector3(0f, 0.25f + GATE_PANEL_HEIGHT * 0.5f, 0f);
        var sprite = panel.Add<SpriteRenderer>(s =>
        {
            s.Sprite = PickupArt.GatePanel;
            // The panel stays in the plane of the gate and does not turn to the camera as the ad
            // icons do.
            s.Billboard = false;
            // Full height between the columns; the panel's aspect sets its width.
            s.Size = MathF.Min(GATE_PANEL_HEIGHT, (GATE_HALF_WIDTH * 2f - 0.3f) / PickupArt.GATE_PANEL_ASPECT);
            // A starting colour; ShowLook replaces it with the raise or lower colour once the gate
            // type is known.
            s.Color = PowerGate.RaiseColor;
        });

        var text = new Entity("GateText", skin.Transform);
        text.Transform.LocalPosition = new Vector3(0f, 0.25f + GATE_PANEL_HEIGHT * 0.5f, 0f);
        var gateText = text.Add<TextLabel3D>(t =>
        {
            t.Size = 0.95f;
            t.Color = Color.White;
            t.OutlineColor = Color.Hex("#1E2B3A");
            t.Outline = 0.12f;
            t.MinPixelHeight = 18f;
            // The text sits under the skin, so it has to take on the skin's scale to shrink away
            // together with the panel.
            t.ScaleWithEntity = true;
        });

        var positive = Sparkles(root, "PositiveVfx", Color.Hex("#7CFF8A"), Color.Hex("#FFFFFF"));
        var negative = Sparkles(root, "NegativeVfx", Color.Hex("#FF7A7A"), Color.Hex("#FFD0D0"));

        var up = new Entity("TextUpEffect", root.Transform);
        up.Add<TextLabel3D>(t =>
        {
            t.Size = 1.1f;
            t.Outline = 0.12f;
            t.OutlineColor = Color.Hex("#1E2B3A");
            t.MinPixelHeight = 22f;
        });
        var floating = up.Add<FloatingText>();
        // Hidden until a gate is taken. PowerGate.StartUp looks for this inactive state before it
        // switches the text on and off once.
        up.SetActive(false);

        AddCommonParts(root, out var loading, out var ready, out var label, out var labelText, out var activation, out var special,
            Color.Hex("#B8FFB0"));

        // Comes last because the references it stores must exist first. Type and amount are not
        // set here, so an untouched gate keeps the class defaults, Add and 1, and shows "+1".
        root.Add<PowerGate>(g =>
        {
            g._skin = skin;
            g._gateText = gateText;
            g._gateSprite = sprite;
            g._collumGreen = green;
            g._collumRed = red;
            g._positiveVfx = positive;
            g._negativeVfx = negative;
            g._textUpEffect = floating;
            g._adLoadingIcon = loading;
            g._adReadyIcon = ready;
            g._tutorialObject = label;
            g._tutorialText = labelText;
            g._activationVfx = activation;
            g._specialActivationVfx = special;
        });
        return root;
    }

    static Entity Columns(Entity skin, string name, Material material)
    {
        var group = new Entity(name, skin.Transform);
        // The three meshes are made once, before the loop, and shared by the left and right
        // column.
        var column = MeshKit.Cylinder(0.17f, GATE_HEIGHT, 16, "Gate Column");
        var cap = MeshKit.Sphere(0.26f, 10, 16, "Gate Column Cap");
        var foot = MeshKit.Cylinder(0.3f, 0.2f, 16, "Gate Column Foot");
        // Stepping by 2 gives just -1 and 1, which put the columns at x = -2 and x = 2.
        for (int side = -1; side <= 1; side += 2)
        {
            var c = new Entity(side < 0 ? "Left" : "Right", group.Transform);
            c.Transform.LocalPosition = new Vector3(side * GATE_HALF_WIDTH, 0f, 0f);
            var post = new Entity("Post", c.Transform);
            // Raised by half its height, so the post runs from the ground to 2.7. The foot below
            // follows the same rule: 0.2 high, centred at 0.1.
            post.Transform.LocalPosition = new Vector3(0f, GATE_HEIGHT * 0.5f, 0f);
            post.AddRenderer(column, material);
            var top = new Entity("Cap", c.Transform);
            top.Transform.LocalPosition = new Vector3(0f, GATE_HEIGHT + 0.1f, 0f);
            // The cap keeps one material on green and red columns alike; post and foot take the
            // colour passed in.
            top.AddRenderer(cap, PickupArt.ColumnCap);
            var bottom = new Entity("Foot", c.Transform);
            bottom.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
            bottom.AddRenderer(foot, material);
        }
        return group;
    }

    // Idle glitter rising off the gate; green on a gate that raises the stack, red on one that lowers it.
    static ParticleSystem Sparkles(Entity root, string name, Color a, Color b)
    {
        var e = new Entity(name, root.Transform);
        e.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
        return e.Add<ParticleSystem>(p =>
        {
            // PowerGate.SetEffect switches the entity on and off, and this starts the glitter
            // again when the entity comes back on.
            p.PlayOnEnable = true;
            p.Looping = true;
            p.RateOverTime = 9f;
            p.Lifetime = new FloatRange(0.9f, 1.4f);
            p.StartSpeed = new FloatRange(0.05f, 0.25f);
            p.StartSize = new FloatRange(0.09f, 0.18f);
            // Negative gravity lifts the particles; the activation burst uses a positive value to
            // make its sparks fall.
            p.Gravity = -1.2f;
            p.Shape = EmitShape.Circle;
            p.ShapeRadius = GATE_HALF_WIDTH * 0.8f;
            p.StartColorA = a;
            p.StartColorB = b;
            p.Additive = true;
            // At 9 a second living 1.4 seconds at most, about 13 are alive at once, so this cap
            // does not cut the glitter short.
            p.MaxParticles = 24;
        });
    }

    // ---- the magnet ----

    static Entity BuildMagnet()
    {
        var root = Entity.NewTemplate("PowerMagnet");
        root.Layer = PICKUP_LAYER;
        // With radius 1.1 around a centre 1 up, the sphere reaches from just below the ground to
        // 2.1.
        root.Add<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 1.1f; c.Center = new Vector3(0f, 1f, 0f); });

        var skin = new Entity("Skin", root.Transform);
        BaseGlow(skin, PickupArt.MagnetGlow);
        // Returns the inner, swaying node; a model parented to it gets both the bob and the sway.
        var spin = Floating(skin);
        var model = new Entity("Magnet", spin.Transform);
        model.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        model.Transform.LocalScale = new Vector3(1.25f);
        new Entity("Arc", model.Transform).AddRenderer(PickupArt.MagnetArc, PickupArt.MagnetRed);
        // Leg and tip meet end to end: the leg is 0.4 high around -0.2 and ends at -0.4, where the
        // 0.22 high tip around -0.51 begins. Changing one height means moving the other part.
        var leg = MeshKit.Cylinder(0.17f, 0.4f, 14, "Magnet Leg");
        var tip = MeshKit.Cylinder(0.175f, 0.22f, 14, "Magnet Tip");
        for (int side = -1; side <= 1; side += 2)
        {
            var l = new Entity("Leg", model.Transform);
            l.Transform.LocalPosition = new Vector3(side * 0.42f, -0.2f, 0f);
            l.AddRenderer(leg, PickupArt.MagnetRed);
            var t = new Entity("Tip", model.Transform);
            t.Transform.LocalPosition = new Vector3(side * 0.42f, -0.51f, 0f);
            t.AddRenderer(tip, PickupArt.MagnetTip);
        }

        // Around a stickman that carries the magnet: a bright ring that turns about it, a faint circle at the
        // reach it now has, and sparks drawn in from that circle.
        var ring = new Entity("UsingVfx", root.Transform);
        var halo = new Entity("Halo", ring.Transform);
        var haloRing = halo.AddRenderer(MeshKit.Torus(1.05f, 0.07f, 48, 8, "Magnet Halo"), PickupArt.MagnetRing);
        haloRing.CastShadows = false;
        haloRing.ReceiveShadows = false;
        // The tilt is about X and Z because a plain ring turned about its own upright axis would
        // look still.
        halo.Add<AutoMovement>(m => m._movementData = new AutoMovement.MovementData
        {
            MovementType = AutoMovement.MovementType.BackForth,
            MovementTransformType = AutoMovement.MovementTransform.Rotation,
            IsLocal = true,
            MovementValue = new Vector3(14f, 0f, 14f),
            TimePerInterval = 0.25f,
        });
        var reach = new Entity("Reach", ring.Transform);
        // PowerMagnet holds the whole effect 1 above the stickman's position, so this puts the
        // circle 0.1 above it.
        reach.Transform.LocalPosition = new Vector3(0f, -0.9f, 0f);
        // The radius must stay 1: PowerMagnet.BeginEffect writes the reach straight into the X and
        // Z scale, so a pick-up radius of 2 with an increase of 2 gives a circle of radius 4.
        var reachRing = reach.AddRenderer(MeshKit.Torus(1f, 0.02f, 72, 4, "Magnet Reach Ring"), PickupArt.MagnetReach);
        reachRing.CastShadows = false;
        reachRing.ReceiveShadows = false;
        var pull = new Entity("Pull", ring.Transform);
        pull.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        // BeginEffect finds this system by searching the children of UsingVfx, so a second
        // particle system under that entity could be resized in its place.
        pull.Add<ParticleSystem>(p =>
        {
            p.PlayOnEnable = true;
            p.Looping = true;
            p.RateOverTime = 26f;
            p.Lifetime = new FloatRange(0.55f, 0.8f);
            // From the rim inwards: bricks are pulled in.
            p.StartSpeed = new FloatRange(-8f, -6f);
            p.StartSize = new FloatRange(0.12f, 0.22f);
            p.Shape = EmitShape.Circle;
            // A starting value. When the magnet is taken, BeginEffect sets it to 0.95 of the
            // reach, for example 3.8 for a reach of 4.
            p.ShapeRadius = 5.6f;
            // The effect is moved to the stickman each step; in local space the sparks already in
            // flight move along and still head for its centre.
            p.Space = SimulationSpace.Local;
            p.StartColorA = Color.Hex("#4FB3FF");
            p.StartColorB = Color.Hex("#BFE6FF");
            p.MaxParticles = 40;
        });
        // Stays hidden until BeginEffect shows it and grows it from zero. It hangs under the root
        // because the skin is leaving just as this appears.
        ring.SetActive(false);

        AddCommonParts(root, out var loading, out var ready, out var label, out var labelText, out var activation, out var special,
            Color.Hex("#9BE7FF"));

        root.Add<PowerMagnet>(m =>
        {
            m._skin = skin;
            m._usingVfx = ring;
            // Given as a transform because BeginEffect changes nothing on it but its scale.
            m._ringReach = reach.Transform;
            m._adLoadingIcon = loading;
            m._adReadyIcon = ready;
            m._tutorialObject = label;
            m._tutorialText = labelText;
            m._activationVfx = activation;
            m._specialActivationVfx = special;
        });
        return root;
    }

    // ---- the speed boost ----

    static Entity BuildSpeed()
    {
        var root = Entity.NewTemplate("PowerSpeed");
        root.Layer = PICKUP_LAYER;
        root.Add<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 1.1f; c.Center = new Vector3(0f, 1f, 0f); });

        var skin = new Entity("Skin", root.Transform);
        BaseGlow(skin, PickupArt.SpeedGlow);
        var spin = Floating(skin);
        var bolt = new Entity("Bolt", spin.Transform);
        bolt.Transform.LocalRotation = KMath.Euler(-90f, 0f, 0f);
        bolt.Transform.LocalScale = new Vector3(1.3f);
        bolt.AddRenderer(PickupArt.Bolt, PickupArt.BoltYellow);

        // Kept outside the skin because PowerSpeed moves this entity under the stickman for the
        // boost and parks it back under the pickup's root afterwards.
        var trail = new Entity("SpeedTrailFx", root.Transform);
        // Must exist before the AddTrail calls, which append to its lists.
        var fx = trail.Add<SpeedTrailFx>();
        // These offsets become positions on the stickman, since BeginEffect parents the trail to
        // it at zero: two thin ribbons low at the sides and a wide one at body height.
        AddTrail(trail, fx, "Trail_Left", new Vector3(-0.2f, 0.25f, -0.05f), 0.14f, Color.Hex("#39D5FF"));
        AddTrail(trail, fx, "Trail_Right", new Vector3(0.2f, 0.25f, -0.05f), 0.14f, Color.Hex("#39D5FF"));
        AddTrail(trail, fx, "Trail_Body", new Vector3(0f, 1.0f, -0.15f), 0.26f, Color.Hex("#FFC83D"));
        trail.SetActive(false);

        AddCommonParts(root, out var loading, out var ready, out var label, out var labelText, out var activation, out var special,
            Color.Hex("#FFE27A"));

        root.Add<PowerSpeed>(s =>
        {
            s._skin = skin;
            s._speedTrailFx = trail;
            s._adLoadingIcon = loading;
            s._adReadyIcon = ready;
            s._tutorialObject = label;
            s._tutorialText = labelText;
            s._activationVfx = activation;
            s._specialActivationVfx = special;
        });
        return root;
    }

    /// <summary>
    /// Adds one ribbon and records it in two parallel lists. SpeedTrailFx matches a trail to its
    /// width by index, so both lists must grow together and in the same order.
    /// </summary>
    static void AddTrail(Entity parent, SpeedTrailFx fx, string name, Vector3 at, float width, Color color)
    {
        var e = new Entity(name, parent.Transform);
        e.Transform.LocalPosition = at;
        var t = e.Add<TrailRenderer>(tr =>
        {
            tr.Time = 0.35f;
            // Holds until SpeedTrailFx.LateTick overwrites it with the recorded width times the
            // entity's X scale: 0.14 becomes 0.07 while the trail is half grown.
            tr.StartWidth = width;
            // Tapering to zero also means the tail needs no rescaling, and LateTick leaves it
            // alone.
            tr.EndWidth = 0f;
            tr.StartColor = color.WithAlpha(0.85f);
            tr.EndColor = color.WithAlpha(0f);
            tr.MinVertexDistance = 0.08f;
        });
        fx._trails.Add(t);
        fx._widths.Add(width);
    }

    // ---- shared parts ----

    /// <summary>A bob and a sway for the floating models.</summary>
    static Entity Floating(Entity skin)
    {
        // Bob and sway get an entity each, nested, so one movement drives a position and the other
        // a rotation without sharing a transform.
        var bob = new Entity("Bob", skin.Transform);
        bob.Transform.LocalPosition = new Vector3(0f, 1.35f, 0f);
        bob.Add<AutoMovement>(m => m._movementData = new AutoMovement.MovementData
        {
            MovementType = AutoMovement.MovementType.BackForth,
            MovementTransformType = AutoMovement.MovementTransform.Position,
            IsLocal = true,
            MovementValue = new Vector3(0f, 0.15f, 0f),
            TimePerInterval = 0.4f,
        });
        // A sway, not a full turn: the camera always looks the same way, so the model keeps its face to it.
        var spin = new Entity("Sway", bob.Transform);
        spin.Add<AutoMovement>(m => m._movementData = new AutoMovement.MovementData
        {
            MovementType = AutoMovement.MovementType.BackForth,
            MovementTransformType = AutoMovement.MovementTransform.Rotation,
            IsLocal = true,
            MovementValue = new Vector3(0f, 28f, 0f),
            TimePerInterval = 0.5f,
        });
        return spin;
    }

    // A glowing ring on the ground marks where the pickup stands.
    static void BaseGlow(Entity skin, Material material)
    {
        var glow = new Entity("BaseGlow", skin.Transform);
        glow.Transform.LocalPosition = new Vector3(0f, 0.04f, 0f);
        // Flattens the ring's tube from 0.06 to 0.012 in height, so at 0.04 up its underside still
        // clears the ground.
        glow.Transform.LocalScale = new Vector3(1f, 0.2f, 1f);
        var r = glow.AddRenderer(MeshKit.Torus(0.95f, 0.06f, 40, 6, "Pickup Base Ring"), material);
        r.CastShadows = false;
        r.ReceiveShadows = false;
        // Y is 0 in the movement, so the ring pulses outwards and keeps its flattened height.
        glow.Add<AutoMovement>(m => m._movementData = new AutoMovement.MovementData
        {
            MovementType = AutoMovement.MovementType.BackForth,
            MovementTransformType = AutoMovement.MovementTransform.Scale,
            MovementValue = new Vector3(0.08f, 0f, 0.08f),
            TimePerInterval = 0.25f,
        });
    }

    /// <summary>
    /// Builds what the three pickups share and hands it back through out parameters for the caller
    /// to store in its component. The glow colour tints both activation effects, and everything
    /// goes under the root, clear of the shrinking skin.
    /// </summary>
    static void AddCommonParts(Entity root, out Entity loading, out Entity ready, out Entity label, out TextLabel3D labelText,
        out ParticleSystem activation, out ParticleSystem special, Color glow)
    {
        // Both icons share one spot and start hidden, so they would overlap if shown together.
        loading = Icon(root, "AdLoadingIcon", PickupArt.AdLoading);
        ready = Icon(root, "AdReadyIcon", PickupArt.AdReady);

        label = new Entity("Label", root.Transform);
        label.Transform.LocalPosition = new Vector3(0f, ICON_HEIGHT + 0.7f, 0f);
        labelText = label.Add<TextLabel3D>(t =>
        {
            t.Size = 0.55f;
            t.Color = Color.Hex("#FFE45C");
            t.OutlineColor = Color.Hex("#2B2140");
            t.Outline = 0.14f;
            t.MinPixelHeight = 16f;
        });
        label.SetActive(false);

        var burst = new Entity("ActivationVfx", root.Transform);
        activation = burst.Add<ParticleSystem>(p =>
        {
            // The 26 particles of one burst fit under the cap of 32 set below.
            p.SetOneShotBurst(26, 0.3f);
            p.Lifetime = new FloatRange(0.35f, 0.7f);
            p.StartSpeed = new FloatRange(3f, 7f);
            p.StartSize = new FloatRange(0.15f, 0.32f);
            p.Shape = EmitShape.Hemisphere;
            p.Gravity = 5f;
            p.Drag = 1.5f;
            p.StartColorA = glow;
            p.StartColorB = Color.White;
            p.Additive = true;
            p.MaxParticles = 32;
        });

        var pillar = new Entity("SpecialActivationVfx", root.Transform);
        special = pillar.Add<ParticleSystem>(p =>
        {
            // Unlike the sparkles, this one does not start by being enabled. It loops, so whoever
            // plays it must also stop it.
            p.PlayOnEnable = false;
            p.Looping = true;
            p.RateOverTime = 45f;
            p.Lifetime = new FloatRange(0.4f, 0.7f);
            p.StartSpeed = new FloatRange(2.5f, 4.5f);
            p.StartSize = new FloatRange(0.12f, 0.26f);
            p.Shape = EmitShape.Circle;
            p.ShapeRadius = 0.7f;
            p.Gravity = -2f;
            p.StartColorA = glow;
            p.StartColorB = Color.White;
            p.Additive = true;
            // 45 a second for 0.7 seconds at most keeps about 32 alive, within this cap.
            p.MaxParticles = 48;
        });
    }

    static Entity Icon(Entity root, string name, Sprite sprite)
    {
        var e = new Entity(name, root.Transform);
        e.Transform.LocalPosition = new Vector3(0f, ICON_HEIGHT, 0f);
        e.Add<SpriteRenderer>(s =>
        {
            s.Sprite = sprite;
            s.Size = 0.95f;
            // Turns the icon to the camera, so it can be read whichever way the pickup is placed.
            s.Billboard = true;
        });
        e.Add<AutoMovement>(m => m._movementData = new AutoMovement.MovementData
        {
            MovementType = AutoMovement.MovementType.BackForth,
            MovementTransformType = AutoMovement.MovementTransform.Position,
            IsLocal = true,
            MovementValue = new Vector3(0f, 0.12f, 0f),
            TimePerInterval = 0.3f,
        });
        // Handed back inactive, so a pickup without an ad gate shows no icon unless something
        // switches it on.
        e.SetActive(false);
        return e;
    }
}
