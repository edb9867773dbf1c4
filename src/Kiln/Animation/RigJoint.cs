namespace Kiln.Animation;

/// <summary>
/// Slots of a pose, one per named rig part. <see cref="Root"/> is the animator's own transform, which
/// prop clips (pops, recoil) move; rig clips leave it alone.
/// </summary>
public enum RigJoint
{
    Root,
    // Stickman
    Hips, Spine, Chest, Neck, Head,
    UpperArmL, LowerArmL, HandL, UpperArmR, LowerArmR, HandR,
    UpperLegL, LowerLegL, FootL, UpperLegR, LowerLegR, FootR,
    // Dinosaur (Neck and Head are shared with the stickman)
    Body, Jaw, Tail1, Tail2, Tail3, LegFL, LegFR, LegBL, LegBR, ArmL, ArmR,
}

/// <summary>Names of the <see cref="RigJoint"/> slots in the rig trees.</summary>
public static class RigJoints
{
    public const int Count = (int)RigJoint.ArmR + 1;

    static readonly string[] Names =
    {
        "",
        RigParts.Hips, RigParts.Spine, RigParts.Chest, RigParts.Neck, RigParts.Head,
        RigParts.UpperArmL, RigParts.LowerArmL, RigParts.HandL, RigParts.UpperArmR, RigParts.LowerArmR, RigParts.HandR,
        RigParts.UpperLegL, RigParts.LowerLegL, RigParts.FootL, RigParts.UpperLegR, RigParts.LowerLegR, RigParts.FootR,
        RigParts.Body, RigParts.Jaw, RigParts.Tail1, RigParts.Tail2, RigParts.Tail3,
        RigParts.LegFL, RigParts.LegFR, RigParts.LegBL, RigParts.LegBR, RigParts.ArmL, RigParts.ArmR,
    };

    /// <summary>The part name of a slot ("" for <see cref="RigJoint.Root"/>).</summary>
    public static string NameOf(RigJoint joint) => Names[(int)joint];

    /// <summary>
    /// Finds every named part below <paramref name="root"/> (depth first, first match wins). Subtrees that
    /// carry their own <see cref="Animator"/> are skipped, so a rider's joints never bind to its mount.
    /// Missing parts stay null.
    /// </summary>
    public static void Bind(Transform root, Transform?[] joints)
    {
        Array.Clear(joints);
        joints[(int)RigJoint.Root] = root;
        Walk(root, joints);
    }

    /// <summary>
    /// First part called <paramref name="name"/> at or below <paramref name="root"/> (depth first) that belongs
    /// to the rig's own animated model: the search passes one animator but never enters a second one below
    /// it, so a rider in the saddle is not mistaken for its mount.
    /// </summary>
    public static Transform? FindPart(Transform root, string name)
    {
        if (root.Name == name) return root;
        return FindPart(root, name, root.Entity.Get<Animator>() != null);
    }

    static Transform? FindPart(Transform t, string name, bool passedAnimator)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            bool animated = c.Entity.Get<Animator>() != null;
            if (animated && passedAnimator) continue;
            if (c.Name == name) return c;
            var found = FindPart(c, name, passedAnimator || animated);
            if (found != null) return found;
        }
        return null;
    }

    static void Walk(Transform t, Transform?[] joints)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.Entity.Get<Animator>() != null) continue;
            var name = c.Name;
            for (int j = 1; j < Names.Length; j++)
                if (joints[j] == null && Names[j] == name) { joints[j] = c; break; }
            Walk(c, joints);
        }
    }
}
