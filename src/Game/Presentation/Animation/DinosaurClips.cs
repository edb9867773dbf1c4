using Kiln.Animation;
using static Kiln.Animation.ClipMath;

/// <summary>
/// Procedural clips of the dinosaur rig (Body > Neck > Head > Jaw, a three-piece tail, four legs or two legs
/// and small arms). +X tips a forward-pointing part down (the jaw opens, the head nods) and raises a
/// backward-pointing one (the tail lifts); +Y turns left.
/// </summary>
public static class DinosaurClips
{
    /// <summary>Seconds into <see cref="Bite"/> and <see cref="BiteSide"/> at which the jaws close on the target.</summary>
    public const float BiteHitTime = 0.38f;
    /// <summary>Seconds into <see cref="Roar"/> at which the roar blasts out.</summary>
    public const float RoarTime = 0.45f;

    /// <summary>Out of the shell: crouched and curled, then it stands up and shakes itself.</summary>
    public static readonly AnimationClip Hatch = new("Dinosaur.Hatch", 1.5f, false, static (p, t, len) =>
    {
        float u = t / len;
        float curl = 1f - Smooth(0f, 0.55f, u);
        float shake = Bell(0.5f, 1f, u);
        p.Offset(RigJoint.Body, 0, -0.3f * curl, 0);
        p.Rotate(RigJoint.Body, 20f * curl, 0, 8f * MathF.Sin(u * 40f) * shake);
        p.Rotate(RigJoint.Neck, 35f * curl, 0, 0);
        p.Rotate(RigJoint.Head, 20f * curl, 15f * MathF.Sin(u * 30f) * shake, 0);
        p.Rotate(RigJoint.Jaw, 20f * shake, 0, 0);
        p.Rotate(RigJoint.Tail1, -25f * curl, 0, 0);
        p.Rotate(RigJoint.Tail2, -20f * curl, 0, 0);
        p.Rotate(RigJoint.Tail3, -15f * curl, 0, 0);
        Legs(p, -30f * curl, 30f * curl);
    });

    public static readonly AnimationClip Idle = new("Dinosaur.Idle", 2.4f, true, static (p, t, len) =>
    {
        float s = Wave(t, len), c = Cos(t, len);
        p.Offset(RigJoint.Body, 0, 0.02f * s, 0);
        p.Rotate(RigJoint.Body, 1.5f * s, 0, 0);
        p.Rotate(RigJoint.Neck, -3f * s, 0, 0);
        p.Rotate(RigJoint.Head, 2f * c, 8f * Wave(t, len * 2f), 0);
        p.Rotate(RigJoint.Jaw, 3f + 2f * Wave(t, len * 0.5f), 0, 0);
        Tail(p, t, len, 8f, 0f);
        p.Rotate(RigJoint.ArmL, -10f + 4f * s, 0, 0);
        p.Rotate(RigJoint.ArmR, -10f + 4f * s, 0, 0);
    });

    /// <summary>A walk cycle; the state scales it with the move speed, so a sprint is a fast walk.</summary>
    public static readonly AnimationClip Walk = new("Dinosaur.Walk", 0.8f, true, static (p, t, len) =>
    {
        float s = Wave(t, len);
        float twice = Wave(t, len * 0.5f);
        // Diagonal pairs move together; two-legged kinds only have the back pair, which alternates.
        p.Rotate(RigJoint.LegFL, -25f * s, 0, 0);
        p.Rotate(RigJoint.LegBR, -25f * s, 0, 0);
        p.Rotate(RigJoint.LegFR, 25f * s, 0, 0);
        p.Rotate(RigJoint.LegBL, 25f * s, 0, 0);
        p.Offset(RigJoint.Body, 0, 0.05f * MathF.Abs(Cos(t, len)) - 0.02f, 0);
        p.Rotate(RigJoint.Body, 0, 4f * s, 3f * s);
        p.Rotate(RigJoint.Neck, 5f * twice, 0, 0);
        p.Rotate(RigJoint.Head, -4f * twice, -4f * s, 0);
        Tail(p, t, len, -12f, 3f);
        p.Rotate(RigJoint.ArmL, 20f * s, 0, 0);
        p.Rotate(RigJoint.ArmR, -20f * s, 0, 0);
    });

    /// <summary>Head drawn back with the jaws open, a lunge, the jaws snap shut (the hit event), recovery.</summary>
    public static readonly AnimationClip Bite = new("Dinosaur.Bite", 0.8f, false, static (p, t, len) =>
    {
        float wind = Smooth(0f, 0.28f, t), strike = Smooth(0.28f, 0.4f, t), back = Smooth(0.45f, len, t);
        float reach = strike * (1f - back);
        float neck = -25f * wind * (1f - strike) + 30f * reach;
        p.Rotate(RigJoint.Neck, neck, 0, 0);
        p.Rotate(RigJoint.Head, neck * 0.6f, 0, 0);
        p.Rotate(RigJoint.Jaw, 35f * wind * (1f - Smooth(0.33f, BiteHitTime, t)), 0, 0);
        p.Offset(RigJoint.Body, 0, 0, 0.15f * reach);
        p.Rotate(RigJoint.Body, 6f * reach - 4f * wind * (1f - strike), 0, 0);
        p.Rotate(RigJoint.Tail1, 10f * reach, 0, 0);
    }, new AnimationEventMarker(BiteHitTime, AnimationEventNames.Shoot));

    /// <summary>The second bite: a sideways swipe of the head.</summary>
    public static readonly AnimationClip BiteSide = new("Dinosaur.BiteSide", 0.8f, false, static (p, t, len) =>
    {
        float wind = Smooth(0f, 0.28f, t), strike = Smooth(0.28f, 0.4f, t), back = Smooth(0.45f, len, t);
        float yaw = 30f * wind * (1f - strike) - 20f * strike * (1f - back);
        p.Rotate(RigJoint.Neck, 10f * strike * (1f - back), yaw, 0);
        p.Rotate(RigJoint.Head, 0, yaw * 0.7f, -10f * strike * (1f - back));
        p.Rotate(RigJoint.Jaw, 35f * wind * (1f - Smooth(0.33f, BiteHitTime, t)), 0, 0);
        p.Rotate(RigJoint.Body, 0, yaw * 0.3f, 0);
        p.Offset(RigJoint.Body, 0, 0, 0.1f * strike * (1f - back));
    }, new AnimationEventMarker(BiteHitTime, AnimationEventNames.Shoot));

    /// <summary>Rears up, throws the head back with the jaws wide and shakes; the roar event marks the blast.</summary>
    public static readonly AnimationClip Roar = new("Dinosaur.Roar", 1.8f, false, static (p, t, len) =>
    {
        float r = Smooth(0f, 0.4f, t) * (1f - Smooth(1.3f, len, t));
        float blast = t >= RoarTime ? r : 0f;
        p.Offset(RigJoint.Body, 0, 0.05f * r, 0);
        p.Rotate(RigJoint.Body, -12f * r, 0, 0);
        p.Rotate(RigJoint.Neck, -30f * r, 0, 0);
        p.Rotate(RigJoint.Head, -20f * r, 6f * MathF.Sin(t * 60f) * blast, 0);
        p.Rotate(RigJoint.Jaw, 40f * r, 0, 0);
        p.Rotate(RigJoint.ArmL, -30f * r, 0, 30f * r);
        p.Rotate(RigJoint.ArmR, -30f * r, 0, -30f * r);
        p.Rotate(RigJoint.Tail1, 15f * r, 0, 0);
        p.Rotate(RigJoint.Tail2, 10f * r, 0, 0);
    }, new AnimationEventMarker(RoarTime, AnimationEventNames.Shoot));

    /// <summary>Rolls onto its side and lies still; raises the dead event at the end.</summary>
    public static readonly AnimationClip Die = new("Dinosaur.Die", 1.2f, false, DiePose, new AnimationEventMarker(1.2f, AnimationEventNames.Dead));

    /// <summary>The death fall played backwards, then a shake back to standing.</summary>
    public static readonly AnimationClip Revive = new("Dinosaur.Revive", 1.2f, false, static (p, t, len) =>
    {
        float u = t / len;
        DiePose(p, Die.Length * (1f - Smooth(0f, 0.75f, u)), Die.Length);
        float shake = Bell(0.7f, 1f, u);
        p.Rotate(RigJoint.Head, 0, 12f * MathF.Sin(u * 40f) * shake, 0);
    });

    /// <summary>A flinch layered over whatever plays.</summary>
    public static readonly AnimationClip GetHit = new("Dinosaur.GetHit", 0.35f, false, static (p, t, len) =>
    {
        float k = Bell(0f, len, t);
        p.Rotate(RigJoint.Body, -8f * k, 0, 0);
        p.Offset(RigJoint.Body, 0, 0, -0.08f * k);
        p.Rotate(RigJoint.Neck, -15f * k, 0, 0);
        p.Rotate(RigJoint.Head, -10f * k, 8f * k, 0);
        p.Rotate(RigJoint.Jaw, 15f * k, 0, 0);
    });

    static void DiePose(RigPose p, float t, float len)
    {
        float f = Smooth(0f, 0.7f, t / len * 1.2f);
        float bounce = Bell(0.7f, 0.9f, t / len);
        p.Rotate(RigJoint.Body, 0, 0, 85f * f);
        p.Offset(RigJoint.Body, 0, -0.3f * f + 0.05f * bounce, 0);
        p.Rotate(RigJoint.Neck, 20f * f, 0, 0);
        p.Rotate(RigJoint.Head, 15f * f, 0, 0);
        p.Rotate(RigJoint.Jaw, 25f * f, 0, 0);
        p.Rotate(RigJoint.Tail1, -10f * f, 0, 0);
        p.Rotate(RigJoint.LegFL, -20f * f, 0, 0);
        p.Rotate(RigJoint.LegFR, -30f * f, 0, 0);
        p.Rotate(RigJoint.LegBL, 20f * f, 0, 0);
        p.Rotate(RigJoint.LegBR, 25f * f, 0, 0);
        p.Rotate(RigJoint.ArmL, -40f * f, 0, 0);
        p.Rotate(RigJoint.ArmR, -50f * f, 0, 0);
    }

    static void Legs(RigPose p, float front, float back)
    {
        p.Rotate(RigJoint.LegFL, front, 0, 0);
        p.Rotate(RigJoint.LegFR, front, 0, 0);
        p.Rotate(RigJoint.LegBL, back, 0, 0);
        p.Rotate(RigJoint.LegBR, back, 0, 0);
    }

    static void Tail(RigPose p, float t, float len, float amplitude, float lift)
    {
        p.Rotate(RigJoint.Tail1, lift, amplitude * Wave(t, len), 0);
        p.Rotate(RigJoint.Tail2, 0, amplitude * 1.3f * Wave(t, len, -0.7f), 0);
        p.Rotate(RigJoint.Tail3, 0, amplitude * 1.6f * Wave(t, len, -1.4f), 0);
    }
}
