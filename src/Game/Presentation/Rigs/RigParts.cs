/// <summary>
/// Names of the parts of the procedural rigs. Each joint is an entity whose local rotation is identity in
/// the rest pose; animation rotates joints and never touches the meshes under them.
/// Rigs face +Z with their feet at local y = 0.
/// </summary>
public static class RigParts
{
    // Stickman, about 1.6 units tall: Hips > Spine > Chest > Neck > Head; Chest > UpperArm > LowerArm > Hand;
    // Hips > UpperLeg > LowerLeg > Foot. Rest pose: arms hang down, legs straight.
    public const string Hips = "Hips";
    public const string Spine = "Spine";
    public const string Chest = "Chest";
    public const string Neck = "Neck";
    public const string Head = "Head";
    public const string UpperArmL = "UpperArm.L";
    public const string LowerArmL = "LowerArm.L";
    public const string HandL = "Hand.L";
    public const string UpperArmR = "UpperArm.R";
    public const string LowerArmR = "LowerArm.R";
    public const string HandR = "Hand.R";
    public const string UpperLegL = "UpperLeg.L";
    public const string LowerLegL = "LowerLeg.L";
    public const string FootL = "Foot.L";
    public const string UpperLegR = "UpperLeg.R";
    public const string LowerLegR = "LowerLeg.R";
    public const string FootR = "Foot.R";
    /// <summary>Empty point on the back where the brick stack sits.</summary>
    public const string BackSocket = "BackSocket";

    // Dinosaur, about 2 units long at scale 1: Body > Neck > Head > Jaw; Body > Tail1 > Tail2 > Tail3;
    // Body > Leg.FL / Leg.FR / Leg.BL / Leg.BR (two-legged kinds use Leg.BL / Leg.BR and small Arm.L / Arm.R);
    // Body > Saddle (where the rider sits).
    public const string Body = "Body";
    public const string Jaw = "Jaw";
    public const string Tail1 = "Tail1";
    public const string Tail2 = "Tail2";
    public const string Tail3 = "Tail3";
    public const string LegFL = "Leg.FL";
    public const string LegFR = "Leg.FR";
    public const string LegBL = "Leg.BL";
    public const string LegBR = "Leg.BR";
    public const string ArmL = "Arm.L";
    public const string ArmR = "Arm.R";
    public const string Saddle = "Saddle";

    // Egg: Shell (whole) and Shell.0 .. Shell.N pieces, hidden until it cracks.
    public const string Shell = "Shell";
}
