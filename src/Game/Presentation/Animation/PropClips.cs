using Kiln.Animation;
using static Kiln.Animation.ClipMath;

/// <summary>Clips that move the animated object itself (its <see cref="RigJoint.Root"/> slot): pops, floating texts, a gun's recoil.</summary>
public static class PropClips
{
    /// <summary>Seconds into <see cref="GunShoot"/> at which bullets leave.</summary>
    public const float ShootTime = 0.02f;

    public static readonly AnimationClip Rest = AnimationClip.Empty("Prop.Rest");

    /// <summary>Grows from nothing with a small overshoot, then holds.</summary>
    public static readonly AnimationClip Appear = new("Prop.Appear", 0.45f, false, static (p, t, len) =>
    {
        p.Scale(RigJoint.Root, BackOut(t / len));
    });

    /// <summary>A floating text: pops in, rises and shrinks away, ending hidden.</summary>
    public static readonly AnimationClip FloatUp = new("Prop.FloatUp", 1.2f, false, static (p, t, len) =>
    {
        float grow = BackOut(t / 0.25f);
        float shrink = 1f - Smooth(len - 0.3f, len, t);
        p.Scale(RigJoint.Root, grow * shrink);
        p.Offset(RigJoint.Root, 0, 1.5f * (1f - (1f - t / len) * (1f - t / len)), 0);
    });

    /// <summary>A pointer bouncing over its target, four hops per slow turn.</summary>
    public static readonly AnimationClip Bob = new("Prop.Bob", 4f, true, static (p, t, len) =>
    {
        p.Offset(RigJoint.Root, 0, 0.3f * MathF.Abs(Wave(t, 2f)), 0);
        p.Rotate(RigJoint.Root, 0, 360f * t / len, 0);
    });

    public static readonly AnimationClip GunIdle = new("Gun.Idle", 2f, true, static (p, t, len) =>
    {
        p.Offset(RigJoint.Root, 0, 0.02f * Wave(t, len), 0);
    });

    /// <summary>Kicks back with the muzzle up and settles; bullets leave at <see cref="ShootTime"/>.</summary>
    public static readonly AnimationClip GunShoot = new("Gun.Shoot", 0.3f, false, static (p, t, len) =>
    {
        float k = t < 0.05f ? Smooth(0f, 0.05f, t) : 1f - Smooth(0.05f, len, t);
        p.Offset(RigJoint.Root, 0, 0, -0.25f * k);
        p.Rotate(RigJoint.Root, -12f * k, 0, 0);
    }, new AnimationEventMarker(ShootTime, AnimationEventNames.Shoot));
}
