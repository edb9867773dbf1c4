/*
 * Pins how System.Numerics matrices cross over to raylib and to the shaders. Numerics treats a
 * point as a row vector and keeps translation in the fourth row, so the tests push the same point
 * through both sides and compare the results instead of the elements. They cover single
 * transforms, products and the instance buffer's memory.
 */
using System.Numerics;
using Kiln.Rendering;
using Raylib_cs;

namespace Kiln.Tests.Rendering;

public class MatrixLayoutTests
{
    /// <summary>
    /// Scales, then rotates, then moves. The uneven scale and the unequal numbers make a transposed
    /// matrix or a swapped order show up in the result.
    /// </summary>
    static Matrix4x4 SomePose() =>
        Matrix4x4.CreateScale(1.5f, 0.5f, 2f) * Matrix4x4.CreateFromQuaternion(KMath.Euler(20, 35, -10)) * Matrix4x4.CreateTranslation(3, -2, 7);

    [Fact]
    public void RaylibSeesTheSameTransformAfterConversion()
    {
        var m = SomePose();
        var p = new Vector3(0.3f, -1.2f, 2.5f);
        var expected = Vector3.Transform(p, m);
        var viaRaylib = Raymath.Vector3Transform(p, RaylibMatrix.ToRaylib(m));
        Assert.Equal(expected.X, viaRaylib.X, 4);
        Assert.Equal(expected.Y, viaRaylib.Y, 4);
        Assert.Equal(expected.Z, viaRaylib.Z, 4);
        // Without the conversion raylib would drop the translation: the trap the conversion exists for.
        var wrong = Raymath.Vector3Transform(Vector3.Zero, m);
        // Transforming the origin leaves just the translation, which would be (3, -2, 7) if raylib
        // read the layout unconverted.
        Assert.NotEqual(m.Translation, wrong);
    }

    [Fact]
    public void ProductsKeepTheirOrderAcrossTheBoundary()
    {
        var a = SomePose();
        var b = CameraMath.View(new Vector3(1, 5, 9), KMath.Euler(30, 180, 0));
        // numerics a*b (a first) must equal raylib's MatrixMultiply(left=a, right=b) on converted matrices.
        var product = RaylibMatrix.FromRaylib(Raymath.MatrixMultiply(RaylibMatrix.ToRaylib(a), RaylibMatrix.ToRaylib(b)));
        var p = new Vector3(1, 2, 3);
        var expected = Vector3.Transform(p, a * b);
        var got = Vector3.Transform(p, product);
        Assert.True(Vector3.Distance(expected, got) < 1e-3f, $"{expected} vs {got}");
    }

    [Fact]
    public void InstanceBufferColumnsAreTheGlslMatrix()
    {
        var m = SomePose();
        Span<float> cols = stackalloc float[16];
        // Elements 12 to 14 must hold the translation, as they are multiplied by p.W = 1 below.
        RaylibMatrix.WriteColumns(m, cols);
        var p = new Vector4(0.3f, -1.2f, 2.5f, 1f);
        // GLSL: mat4 built from 4 columns, result = M * p.
        var r = new Vector4(
            cols[0] * p.X + cols[4] * p.Y + cols[8] * p.Z + cols[12] * p.W,
            cols[1] * p.X + cols[5] * p.Y + cols[9] * p.Z + cols[13] * p.W,
            cols[2] * p.X + cols[6] * p.Y + cols[10] * p.Z + cols[14] * p.W,
            cols[3] * p.X + cols[7] * p.Y + cols[11] * p.Z + cols[15] * p.W);
        var expected = Vector3.Transform(new Vector3(p.X, p.Y, p.Z), m);
        Assert.True(Vector3.Distance(expected, new Vector3(r.X, r.Y, r.Z)) < 1e-4f);
        // The instance struct's memory is exactly those columns.
        var inst = new InstanceData { Model = m };
        // Views the struct as plain floats. The first sixteen have to be the matrix, so Model must
        // stay at the start of InstanceData and keep its layout.
        var raw = System.Runtime.InteropServices.MemoryMarshal.Cast<InstanceData, float>(new[] { inst });
        for (int i = 0; i < 16; i++) Assert.Equal(cols[i], raw[i]);
    }
}
