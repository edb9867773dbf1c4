/*
 * Checks that a rotation means the same in System.Numerics and in Jitter. Vector3.Transform gives
 * the expected vector, and the same rotation is then applied in Jitter as a converted matrix, a
 * converted quaternion and Jitter's own matrix from that quaternion. A transposed or inverted
 * conversion would turn the vector the other way.
 */
using System.Numerics;
using Jitter2.LinearMath;
using Kiln.Physics;

namespace Kiln.Tests.Physics;

public class JitterConvertTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 2f, 3f)]
    [InlineData(30f, 0f, 0f, -1f, 0.5f, 2f)]
    [InlineData(10f, 70f, -45f, 3f, -2f, 0.25f)]
    public void RotationsAgreeOnBothSidesOfTheBoundary(float pitch, float yaw, float roll, float x, float y, float z)
    {
        var q = KMath.Euler(new Vector3(pitch, yaw, roll));
        var v = new Vector3(x, y, z);
        var expected = Vector3.Transform(v, q);

        var jm = JitterConvert.Rotation(q);
        var jv = JitterConvert.ToJ(v);
        Assert.Equal(expected, JitterConvert.ToN(JVector.Transform(in jv, in jm)), new VectorComparer());

        var jq = JitterConvert.ToJ(q);
        Assert.Equal(expected, JitterConvert.ToN(JVector.Transform(in jv, in jq)), new VectorComparer());

        // Jitter's own quaternion-to-matrix gives the same matrix as ours.
        var direct = JMatrix.CreateFromQuaternion(jq);
        Assert.Equal(expected, JitterConvert.ToN(JVector.Transform(in jv, in direct)), new VectorComparer());

        // And the round trip back to System.Numerics keeps the row-vector convention.
        var back = JitterConvert.ToN(in jm, new JVector(5f, 6f, 7f));
        // The offset is added after rotating, so the sum fails if the translation is lost or is
        // itself rotated.
        Assert.Equal(expected + new Vector3(5f, 6f, 7f), Vector3.Transform(v, back), new VectorComparer());
    }

    sealed class VectorComparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        public int GetHashCode(Vector3 v) => 0;
    }
}
