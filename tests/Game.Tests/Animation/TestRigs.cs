/*
 * Builds the joint trees and the host that the animation tests share. A test calls Host first,
 * then Stickman or Dinosaur, adds its components and moves time on with Run. The rigs are bare
 * transforms named after the rig parts, and Part finds them again by those names. Other tests rely
 * on the offsets here, for instance on a stickman head 1.47 above its root.
 */
using System.Numerics;
using Kiln;
using Kiln.Hosting;

namespace Game.Tests.Animation;

/// <summary>Bare joint trees with the rig part names, sized like the real rigs, for animation tests.</summary>
internal static class TestRigs
{
    /// <summary>A stickman about 1.6 tall: root (feet at y = 0) > Hips > …</summary>
    public static Entity Stickman(string name = "Stickman", Transform? parent = null, bool withArms = true, bool withLegs = true)
    {
        var root = new Entity(name, parent);
        var hips = Joint(RigParts.Hips, root, 0, 0.87f, 0);
        var spine = Joint(RigParts.Spine, hips, 0, 0.12f, 0);
        var chest = Joint(RigParts.Chest, spine, 0, 0.2f, 0);
        var neck = Joint(RigParts.Neck, chest, 0, 0.2f, 0);
        Joint(RigParts.Head, neck, 0, 0.08f, 0);
        if (withArms)
        {
            // Left parts have positive x, which is the left side of a rig facing +Z.
            foreach (var (u, l, h, x) in new[] { (RigParts.UpperArmL, RigParts.LowerArmL, RigParts.HandL, 0.18f), (RigParts.UpperArmR, RigParts.LowerArmR, RigParts.HandR, -0.18f) })
            {
                var upper = Joint(u, chest, x, 0.16f, 0);
                var lower = Joint(l, upper, 0, -0.27f, 0);
                Joint(h, lower, 0, -0.25f, 0);
            }
        }
        if (withLegs)
        {
            foreach (var (u, l, f, x) in new[] { (RigParts.UpperLegL, RigParts.LowerLegL, RigParts.FootL, 0.1f), (RigParts.UpperLegR, RigParts.LowerLegR, RigParts.FootR, -0.1f) })
            {
                var upper = Joint(u, hips, x, -0.04f, 0);
                var lower = Joint(l, upper, 0, -0.42f, 0);
                Joint(f, lower, 0, -0.39f, 0);
            }
        }
        return root;
    }

    /// <summary>A four-legged dinosaur about 2 long, facing +Z.</summary>
    public static Entity Dinosaur(string name = "Dinosaur")
    {
        // From the jaw at z = 0.5 + 0.3 + 0.1 = 0.9 to the last tail joint at -0.5 - 0.35 - 0.3 =
        // -1.15 it is about 2 long.
        var root = new Entity(name);
        var body = Joint(RigParts.Body, root, 0, 0.8f, 0);
        var neck = Joint(RigParts.Neck, body, 0, 0.2f, 0.5f);
        var head = Joint(RigParts.Head, neck, 0, 0.3f, 0.3f);
        Joint(RigParts.Jaw, head, 0, -0.1f, 0.1f);
        var t1 = Joint(RigParts.Tail1, body, 0, 0, -0.5f);
        var t2 = Joint(RigParts.Tail2, t1, 0, 0, -0.35f);
        Joint(RigParts.Tail3, t2, 0, 0, -0.3f);
        Joint(RigParts.LegFL, body, 0.25f, -0.2f, 0.35f);
        Joint(RigParts.LegFR, body, -0.25f, -0.2f, 0.35f);
        Joint(RigParts.LegBL, body, 0.25f, -0.2f, -0.35f);
        Joint(RigParts.LegBR, body, -0.25f, -0.2f, -0.35f);
        Joint(RigParts.Saddle, body, 0, 0.35f, 0);
        return root;
    }

    /// <summary>
    /// The offset is local to the parent, so moving one joint carries everything below it.
    /// </summary>
    public static Transform Joint(string name, Entity parent, float x, float y, float z)
    {
        var e = new Entity(name, parent.Transform);
        e.Transform.LocalPosition = new Vector3(x, y, z);
        return e.Transform;
    }

    public static Transform Joint(string name, Transform parent, float x, float y, float z) => Joint(name, parent.Entity, x, y, z);

    /// <summary>
    /// Throws with the part's name instead of returning null. With a rider on a mount, both rigs
    /// can hold the same name and the match may be the rider's.
    /// </summary>
    public static Transform Part(this Entity rig, string name) => rig.Transform.FindDeep(name) ?? throw new InvalidOperationException($"no {name}");

    /// <summary>
    /// The fixed seed makes runs repeatable, and the engine is made current before the test creates
    /// entities.
    /// </summary>
    public static HeadlessHost Host(float frameTime = 1f / 60f)
    {
        var host = new HeadlessHost(seed: 7, frameTime: frameTime);
        host.Engine.MakeCurrent();
        return host;
    }

    public static void Run(HeadlessHost host, float seconds)
    {
        // Rounds, since a quotient such as 17.9999 would lose a frame if cut off: 0.3 s at 1/60
        // gives 18.
        int frames = (int)MathF.Round(seconds / host.FrameTime);
        host.Run(frames);
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b) => KMath.Angle(a, b);
}
