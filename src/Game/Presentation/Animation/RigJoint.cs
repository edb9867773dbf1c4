/// <summary>
/// Slots of a pose of the game's rigs, one per named rig part (<see cref="RigJoints.Skeleton"/>).
/// <see cref="Root"/> is the animator's own transform, which prop clips (pops, recoil) move; rig clips leave it alone.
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
