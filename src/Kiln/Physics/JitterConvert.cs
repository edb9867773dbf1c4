using System.Numerics;
using Jitter2.LinearMath;

namespace Kiln.Physics;

/// <summary>
/// The one place where our math types meet Jitter's. System.Numerics multiplies row vectors (v * M, the
/// translation in the fourth row); Jitter multiplies column vectors (M * v) and stores its 3×3 column by
/// column. Rotations therefore swap rows and columns on the way across.
/// </summary>
internal static class JitterConvert
{
    public static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToN(in JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToN(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>The linear (upper 3×3) part of a System.Numerics matrix as a Jitter matrix.</summary>
    public static JMatrix ToJ(in Matrix4x4 m) => new(
        m.M11, m.M21, m.M31,
        m.M12, m.M22, m.M32,
        m.M13, m.M23, m.M33);

    /// <summary>A Jitter linear part and translation as one System.Numerics matrix.</summary>
    public static Matrix4x4 ToN(in JMatrix m, in JVector translation) => new(
        m.M11, m.M21, m.M31, 0f,
        m.M12, m.M22, m.M32, 0f,
        m.M13, m.M23, m.M33, 0f,
        translation.X, translation.Y, translation.Z, 1f);

    public static JMatrix Rotation(Quaternion q) => ToJ(Matrix4x4.CreateFromQuaternion(q));
}
