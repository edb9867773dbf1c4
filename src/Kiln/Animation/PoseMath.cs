using System.Numerics;

namespace Kiln.Animation;

/// <summary>Rotation helpers for the ragdoll and head-look.</summary>
internal static class PoseMath
{
    /// <summary>The shortest rotation turning direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var a = KMath.NormalizedOrZero(from);
        var b = KMath.NormalizedOrZero(to);
        if (a == Vector3.Zero || b == Vector3.Zero) return Quaternion.Identity;
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(MathF.Abs(a.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }

    /// <summary>Rotation whose X axis is <paramref name="primary"/> and whose XY plane holds <paramref name="secondary"/>; false when they are parallel.</summary>
    public static bool Frame(Vector3 primary, Vector3 secondary, out Quaternion frame)
    {
        frame = Quaternion.Identity;
        var x = KMath.NormalizedOrZero(primary);
        var z = Vector3.Cross(x, secondary);
        if (x == Vector3.Zero || z.LengthSquared() < 1e-10f) return false;
        z = Vector3.Normalize(z);
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            0, 0, 0, 1);
        frame = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        return true;
    }

    /// <summary>The rotation carrying the frame of (a1, a2) onto the frame of (b1, b2), or of a1 onto b1 when a frame is degenerate.</summary>
    public static Quaternion Align(Vector3 a1, Vector3 a2, Vector3 b1, Vector3 b2)
    {
        if (Frame(a1, a2, out var fa) && Frame(b1, b2, out var fb))
            return Quaternion.Normalize(fb * Quaternion.Inverse(fa));
        return FromTo(a1, b1);
    }

    /// <summary>Local rotation that gives <paramref name="world"/> under <paramref name="parent"/>.</summary>
    public static Quaternion ToLocal(Transform? parent, Quaternion world) =>
        parent == null ? world : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * world);
}
