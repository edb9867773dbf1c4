using Kiln.Animation;

/// <summary>The skeleton of the game's rigs: the part name of every <see cref="RigJoint"/> slot, shared by the stickman and the dinosaurs.</summary>
public static class RigJoints
{
    public const int Count = (int)RigJoint.ArmR + 1;

    /// <summary>Stickman and dinosaur joints in <see cref="RigJoint"/> order, so the clips' slots are the enum's values.</summary>
    public static readonly RigSkeleton Skeleton = new("Rig", new[]
    {
        RigParts.Hips, RigParts.Spine, RigParts.Chest, RigParts.Neck, RigParts.Head,
        RigParts.UpperArmL, RigParts.LowerArmL, RigParts.HandL, RigParts.UpperArmR, RigParts.LowerArmR, RigParts.HandR,
        RigParts.UpperLegL, RigParts.LowerLegL, RigParts.FootL, RigParts.UpperLegR, RigParts.LowerLegR, RigParts.FootR,
        RigParts.Body, RigParts.Jaw, RigParts.Tail1, RigParts.Tail2, RigParts.Tail3,
        RigParts.LegFL, RigParts.LegFR, RigParts.LegBL, RigParts.LegBR, RigParts.ArmL, RigParts.ArmR,
    },
    // A limp body keeps its shoulders, hips and leg pairs square.
    bracePairs: new[]
    {
        (RigParts.UpperArmL, RigParts.UpperArmR), (RigParts.UpperLegL, RigParts.UpperLegR),
        (RigParts.LegFL, RigParts.LegFR), (RigParts.LegBL, RigParts.LegBR), (RigParts.ArmL, RigParts.ArmR),
    },
    toeParts: new[] { RigParts.FootL, RigParts.FootR });

    /// <summary>The part name of a slot ("" for <see cref="RigJoint.Root"/>).</summary>
    public static string NameOf(RigJoint joint) => Skeleton.NameOf((int)joint);

    /// <summary>A part of the rig at or below <paramref name="root"/>, never one of a rider sitting on it.</summary>
    public static Kiln.Transform? FindPart(Kiln.Transform root, string name) => RigSkeleton.FindPart(root, name);
}
