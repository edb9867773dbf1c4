using Kiln.Animation;
using static Kiln.Animation.ClipMath;

/// <summary>
/// Procedural clips of the stickman rig. Angles in degrees on the joints' local axes: +X swings a hanging
/// limb backward and tips an upright one forward; +Z lifts the left arm or leg outward (the right side
/// uses -Z); +Y turns to the left.
/// </summary>
public static class StickmanClips
{
    public static readonly AnimationClip Idle = new("Stickman.Idle", 2f, true, static (p, t, len) =>
    {
        float s = Wave(t, len);
        p.Rotate(RigJoint.Spine, 1f + 0.5f * s, 0, 0);
        p.Rotate(RigJoint.Chest, 2f * s, 0, 0);
        p.Rotate(RigJoint.Head, -1f * s, 0, 0);
        IdleArms(p, s);
        p.Offset(RigJoint.Hips, 0, 0.008f * s, 0);
    });

    public static readonly AnimationClip Run = new("Stickman.Run", 0.6f, true, static (p, t, len) =>
    {
        float s = RunLegs(p, t, len);
        p.Rotate(RigJoint.UpperArmL, 40f * s, 0, 8f);
        p.Rotate(RigJoint.UpperArmR, -40f * s, 0, -8f);
        p.Rotate(RigJoint.LowerArmL, -70f, 0, 0);
        p.Rotate(RigJoint.LowerArmR, -70f, 0, 0);
        p.Rotate(RigJoint.Spine, 10f, 0, 0);
        p.Rotate(RigJoint.Chest, 0, 8f * s, 0);
        p.Rotate(RigJoint.Head, -6f, -4f * s, 0);
    });

    /// <summary>Running with both arms raised over the shoulders, holding the stack on the back.</summary>
    public static readonly AnimationClip CarryRun = new("Stickman.CarryRun", 0.6f, true, static (p, t, len) =>
    {
        float s = RunLegs(p, t, len);
        CarryArms(p, s);
        p.Rotate(RigJoint.Spine, 5f, 0, 0);
        p.Rotate(RigJoint.Chest, -3f, 4f * s, 0);
        p.Rotate(RigJoint.Head, -4f, 0, 0);
    });

    public static readonly AnimationClip CarryIdle = new("Stickman.CarryIdle", 2f, true, static (p, t, len) =>
    {
        float s = Wave(t, len);
        CarryArms(p, 0.3f * s);
        p.Rotate(RigJoint.Spine, 2f + 0.5f * s, 0, 0);
        p.Rotate(RigJoint.Chest, -2f + 1.5f * s, 0, 0);
        p.Offset(RigJoint.Hips, 0, 0.008f * s, 0);
    });

    /// <summary>Knocked over and dizzy: the upper body circles, the head lolls, the arms flail.</summary>
    public static readonly AnimationClip Stunned = new("Stickman.Stunned", 1f, true, static (p, t, len) =>
    {
        float s = Wave(t, len), c = Cos(t, len);
        p.Rotate(RigJoint.Spine, 10f * s, 0, 10f * c);
        p.Rotate(RigJoint.Head, 15f * Wave(t, len, 1f), 0, 20f * Cos(t, len, 1f));
        float flail = Wave(t, len * 0.5f);
        p.Rotate(RigJoint.UpperArmL, -20f, 0, 60f + 20f * flail);
        p.Rotate(RigJoint.UpperArmR, -20f, 0, -(60f - 20f * flail));
        p.Rotate(RigJoint.LowerArmL, -30f, 0, 0);
        p.Rotate(RigJoint.LowerArmR, -30f, 0, 0);
        p.Rotate(RigJoint.UpperLegL, 0, 0, 10f);
        p.Rotate(RigJoint.UpperLegR, 0, 0, -10f);
        p.Rotate(RigJoint.LowerLegL, 15f, 0, 0);
        p.Rotate(RigJoint.LowerLegR, 15f, 0, 0);
        p.Offset(RigJoint.Hips, 0, -0.05f, 0);
    });

    /// <summary>Riding: legs forward and apart around the saddle, knees bent, hands forward on the neck.</summary>
    public static readonly AnimationClip Sit = new("Stickman.Sit", 1f, true, static (p, t, len) =>
    {
        float s = Wave(t, len);
        p.Rotate(RigJoint.UpperLegL, -80f, 0, 30f);
        p.Rotate(RigJoint.UpperLegR, -80f, 0, -30f);
        p.Rotate(RigJoint.LowerLegL, 75f, 0, 0);
        p.Rotate(RigJoint.LowerLegR, 75f, 0, 0);
        p.Rotate(RigJoint.Spine, 8f + 2f * s, 0, 0);
        p.Rotate(RigJoint.UpperArmL, -45f, 0, 15f);
        p.Rotate(RigJoint.UpperArmR, -45f, 0, -15f);
        p.Rotate(RigJoint.LowerArmL, -40f, 0, 0);
        p.Rotate(RigJoint.LowerArmR, -40f, 0, 0);
        p.Rotate(RigJoint.Head, -5f, 0, 0);
        p.Offset(RigJoint.Hips, 0, 0.01f * s, 0);
    });

    /// <summary>A crouch, a hop and both fists pumped up in a V.</summary>
    public static readonly AnimationClip PowerUp = new("Stickman.PowerUp", 1.2f, false, static (p, t, len) =>
    {
        float u = t / len;
        float raise = Smooth(0.05f, 0.3f, u);
        float pump = 10f * MathF.Sin(u * 4f * Tau) * raise;
        p.Rotate(RigJoint.UpperArmL, 0, 0, 160f * raise + pump);
        p.Rotate(RigJoint.UpperArmR, 0, 0, -(160f * raise + pump));
        p.Rotate(RigJoint.LowerArmL, -20f * raise, 0, 0);
        p.Rotate(RigJoint.LowerArmR, -20f * raise, 0, 0);
        p.Rotate(RigJoint.Spine, -10f * raise, 0, 0);
        p.Rotate(RigJoint.Head, -15f * raise, 0, 0);
        float crouch = Bell(0f, 0.15f, u);
        p.Rotate(RigJoint.UpperLegL, -25f * crouch, 0, 0);
        p.Rotate(RigJoint.UpperLegR, -25f * crouch, 0, 0);
        p.Rotate(RigJoint.LowerLegL, 45f * crouch, 0, 0);
        p.Rotate(RigJoint.LowerLegR, 45f * crouch, 0, 0);
        p.Offset(RigJoint.Hips, 0, -0.12f * crouch + 0.25f * Bell(0.12f, 0.45f, u), 0);
    });

    public static readonly AnimationClip Victory = new("Stickman.Victory", 1f, true, static (p, t, len) =>
    {
        float s = Wave(t, len);
        p.Rotate(RigJoint.UpperArmL, 0, 0, 150f + 15f * s);
        p.Rotate(RigJoint.UpperArmR, 0, 0, -(150f - 15f * s));
        p.Rotate(RigJoint.LowerArmL, -20f, 0, 0);
        p.Rotate(RigJoint.LowerArmR, -20f, 0, 0);
        p.Rotate(RigJoint.Spine, -5f, 0, 0);
        p.Rotate(RigJoint.Head, -10f, 0, 0);
        p.Offset(RigJoint.Hips, 0, 0.12f * MathF.Abs(s), 0);
    });

    /// <summary>Slumped, head hanging, with a slow sob.</summary>
    public static readonly AnimationClip Defeat = new("Stickman.Defeat", 2f, true, static (p, t, len) =>
    {
        float s = Wave(t, len);
        p.Rotate(RigJoint.Spine, 25f, 0, 0);
        p.Rotate(RigJoint.Chest, 10f + 2f * s, 0, 0);
        p.Rotate(RigJoint.Head, 30f + 3f * s, 0, 0);
        p.Rotate(RigJoint.UpperArmL, -10f, 0, 3f);
        p.Rotate(RigJoint.UpperArmR, -10f, 0, -3f);
        p.Rotate(RigJoint.LowerArmL, -10f, 0, 0);
        p.Rotate(RigJoint.LowerArmR, -10f, 0, 0);
        p.Rotate(RigJoint.UpperLegL, -10f, 0, 0);
        p.Rotate(RigJoint.UpperLegR, -10f, 0, 0);
        p.Rotate(RigJoint.LowerLegL, 20f, 0, 0);
        p.Rotate(RigJoint.LowerLegR, 20f, 0, 0);
        p.Offset(RigJoint.Hips, 0, -0.05f + 0.01f * s, 0);
    });

    // Returns the cycle wave so the upper body can swing against the legs.
    static float RunLegs(RigPose p, float t, float len)
    {
        float s = Wave(t, len);
        p.Rotate(RigJoint.UpperLegL, -35f * s, 0, 0);
        p.Rotate(RigJoint.UpperLegR, 35f * s, 0, 0);
        // The knee folds most while the leg swings back under the body.
        p.Rotate(RigJoint.LowerLegL, 10f + 45f * (1f - s) * 0.5f, 0, 0);
        p.Rotate(RigJoint.LowerLegR, 10f + 45f * (1f + s) * 0.5f, 0, 0);
        p.Rotate(RigJoint.FootL, -10f * s, 0, 0);
        p.Rotate(RigJoint.FootR, 10f * s, 0, 0);
        p.Rotate(RigJoint.Hips, 0, -6f * s, 0);
        // Two footfalls per cycle, two bobs.
        p.Offset(RigJoint.Hips, 0, 0.05f * MathF.Abs(s) - 0.02f, 0);
        return s;
    }

    static void CarryArms(RigPose p, float s)
    {
        p.Rotate(RigJoint.UpperArmL, 150f + 5f * s, 0, 20f);
        p.Rotate(RigJoint.UpperArmR, 150f + 5f * s, 0, -20f);
        p.Rotate(RigJoint.LowerArmL, -50f, 0, 0);
        p.Rotate(RigJoint.LowerArmR, -50f, 0, 0);
    }

    static void IdleArms(RigPose p, float s)
    {
        p.Rotate(RigJoint.UpperArmL, 0, 0, 4f + 1.5f * s);
        p.Rotate(RigJoint.UpperArmR, 0, 0, -(4f + 1.5f * s));
        p.Rotate(RigJoint.LowerArmL, -8f, 0, 0);
        p.Rotate(RigJoint.LowerArmR, -8f, 0, 0);
    }
}
