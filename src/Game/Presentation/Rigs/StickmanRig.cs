/*
 * Builds the stickman as a tree of joints with meshes hung under them. Build works from the hips
 * outward because a joint needs its parent first, and joint positions are relative to that parent.
 * The limb meshes hang down from their joint, so the length given to Limb must equal the offset of
 * the next joint or the limb will come apart at the elbow or knee. Meshes are cached and materials
 * shared, so the left and right sides use the same ones.
 */
using System.Numerics;
using Kiln;
using Kiln.Rendering;
using Kiln.Rendering.Rigs;
using static Kiln.Rendering.Rigs.RigBuild;

/// <summary>
/// The jointed stickman, about 1.6 units tall with its feet at y = 0, facing +Z: round head with eyes,
/// capsule torso and limbs, darker hands and feet in the detail slot, and a BackSocket for the brick stack.
/// </summary>
public static class StickmanRig
{
    /// <summary>
    /// Adding up the joints gives 1.59 for the top of the head: 0.7 + 0.1 + 0.2 + 0.18 + 0.04 to
    /// the head joint, then 0.17 to the sphere's centre and 0.2 for its radius.
    /// </summary>
    public const float Height = 1.6f;

    static Mesh Torso => Cached("stick:torso", () => MeshKit.Capsule(0.2f, 0.56f, 16, "Stickman Torso"));
    static Mesh HeadMesh => Cached("stick:head", () => MeshKit.Sphere(0.2f, 12, 20, "Stickman Head"));
    static Mesh Pelvis => Cached("stick:pelvis", () => MeshKit.Capsule(0.12f, 0.34f, 12, "Stickman Pelvis"));
    static Mesh UpperLimb => Cached("stick:upperArm", () => Limb("Stickman Upper Arm", 0.07f, 0.27f, null));
    /// <summary>
    /// The hand is a ball at the end of this mesh, placed where Build puts the Hand joint. That
    /// joint carries no mesh, so turning it does not move the visible hand.
    /// </summary>
    static Mesh LowerArm => Cached("stick:lowerArm", () => Limb("Stickman Lower Arm", 0.065f, 0.26f, b =>
        MeshKit.AddEllipsoid(b, new Vector3(0, -0.26f, 0), new Vector3(0.085f), 8, 12)));
    static Mesh UpperLeg => Cached("stick:upperLeg", () => Limb("Stickman Upper Leg", 0.085f, 0.32f, null));
    static Mesh LowerLeg => Cached("stick:lowerLeg", () => Limb("Stickman Lower Leg", 0.08f, 0.3f, null));
    static Mesh FootMesh => Cached("stick:foot", () =>
    {
        var b = new MeshBuilder("Stickman Foot") { Slot = 1 };
        // The box is shifted 0.05 forward, so the toes reach z = 0.17 and the heel only -0.07.
        MeshKit.AddRoundedBox(b, new Vector3(0, 0.05f, 0.05f), new Vector3(0.15f, 0.1f, 0.24f), 0.045f, 2);
        b.Slot = 0;
        return b.Build();
    });

    /// <summary>Capsule hanging down from the joint by <paramref name="length"/>; extra detail-slot geometry optional.</summary>
    static Mesh Limb(string name, float radius, float length, Action<MeshBuilder>? detail)
    {
        var b = new MeshBuilder(name);
        // The extra two radii make room for the round ends, whose centres then fall on the two
        // joints and keep a bent elbow or knee closed. The upper arm is 0.27 + 0.14 = 0.41 long,
        // from 0.07 above its joint to 0.34 below.
        MeshKit.AddCapsule(b, new Vector3(0, -length * 0.5f, 0), radius, length + radius * 2f, 12);
        b.Slot = 1;
        detail?.Invoke(b);
        return b.Build();
    }

    public static Entity Build()
    {
        var root = Entity.NewTemplate("Stickman");
        Material body = RigPalette.StickmanBody, detail = RigPalette.StickmanDetail;

        var hips = Joint(root, RigParts.Hips, new Vector3(0, 0.7f, 0));
        // The capsule is built upright, so a quarter turn about Z lays it across the hips. Only
        // the visual is turned; the joint keeps its identity rotation.
        Visual(hips, Pelvis, body, detail, offset: new Vector3(0, 0.02f, 0)).Transform.LocalRotation = KMath.Euler(0, 0, 90);
        var spine = Joint(hips, RigParts.Spine, new Vector3(0, 0.1f, 0));
        Visual(spine, Torso, body, detail, offset: new Vector3(0, 0.18f, 0));
        var chest = Joint(spine, RigParts.Chest, new Vector3(0, 0.2f, 0));
        var neck = Joint(chest, RigParts.Neck, new Vector3(0, 0.18f, 0));
        var head = Joint(neck, RigParts.Head, new Vector3(0, 0.04f, 0));
        Visual(head, HeadMesh, body, detail, offset: new Vector3(0, 0.17f, 0));
        RigEyes.Add(head, new Vector3(0, 0.2f, 0.165f), 0.14f, 0.05f);

        // Sits 0.04 behind the torso's surface and hangs from the chest, so the stack leans with
        // the upper body.
        Joint(chest, RigParts.BackSocket, new Vector3(0, -0.1f, -0.24f));

        foreach (var (side, sx) in new[] { ("L", 1f), ("R", -1f) })
        {
            // +X is the stickman's left (it faces +Z in a right-handed world).
            var upperArm = Joint(chest, side == "L" ? RigParts.UpperArmL : RigParts.UpperArmR, new Vector3(sx * 0.27f, 0.12f, 0));
            Visual(upperArm, UpperLimb, body, detail);
            var lowerArm = Joint(upperArm, side == "L" ? RigParts.LowerArmL : RigParts.LowerArmR, new Vector3(0, -0.27f, 0));
            Visual(lowerArm, LowerArm, body, detail);
            Joint(lowerArm, side == "L" ? RigParts.HandL : RigParts.HandR, new Vector3(0, -0.26f, 0));

            // The legs hang from the hips and not the spine, so bending the upper body leaves them
            // in place.
            var upperLeg = Joint(hips, side == "L" ? RigParts.UpperLegL : RigParts.UpperLegR, new Vector3(sx * 0.11f, -0.02f, 0));
            Visual(upperLeg, UpperLeg, body, detail);
            var lowerLeg = Joint(upperLeg, side == "L" ? RigParts.LowerLegL : RigParts.LowerLegR, new Vector3(0, -0.32f, 0));
            Visual(lowerLeg, LowerLeg, body, detail);
            var foot = Joint(lowerLeg, side == "L" ? RigParts.FootL : RigParts.FootR, new Vector3(0, -0.3f, 0));
            // The ankle rests at 0.7 - 0.02 - 0.32 - 0.3 = 0.06, and this offset brings the sole
            // down to y = 0. Both slots get the detail material, so the foot is dark throughout.
            Visual(foot, FootMesh, detail, detail, offset: new Vector3(0, -0.06f, 0));
        }
        return root;
    }
}
