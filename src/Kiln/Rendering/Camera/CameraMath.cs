using System.Numerics;

namespace Kiln.Rendering;

/// <summary>
/// View and projection matrices in System.Numerics' row-vector form with OpenGL's clip space
/// (depth -1..1, camera looking down its local +Z, which is view-space -Z).
/// </summary>
public static class CameraMath
{
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return Matrix4x4.CreateLookAt(position, position + forward, up);
    }

    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(Math.Clamp(fovYDegrees, 1f, 179f) * KMath.Deg2Rad * 0.5f);
        float nf = 1f / (near - far);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) * nf, -1,
            0, 0, 2f * far * near * nf, 0);
    }

    public static Matrix4x4 Orthographic(float width, float height, float near, float far)
    {
        float nf = 1f / (near - far);
        return new Matrix4x4(
            2f / width, 0, 0, 0,
            0, 2f / height, 0, 0,
            0, 0, 2f * nf, 0,
            0, 0, (far + near) * nf, 1);
    }

    /// <summary>
    /// Pixel position (Y down) and depth of a world point: depth is the distance in front of the camera,
    /// negative for points behind it (their x, y are then mirrored and should not be used as they are).
    /// </summary>
    public static Vector3 WorldToScreen(Vector3 world, in Matrix4x4 viewProjection, float width, float height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        float w = MathF.Abs(clip.W) < 1e-7f ? 1e-7f : clip.W;
        float x = (clip.X / w * 0.5f + 0.5f) * width;
        float y = (1f - (clip.Y / w * 0.5f + 0.5f)) * height;
        return new Vector3(x, y, clip.W);
    }

    public static Ray ScreenToRay(Vector2 screen, in Matrix4x4 viewProjection, float width, float height)
    {
        Matrix4x4.Invert(viewProjection, out var inv);
        float nx = screen.X / width * 2f - 1f;
        float ny = 1f - screen.Y / height * 2f;
        var a = Vector4.Transform(new Vector4(nx, ny, -1f, 1f), inv);
        var b = Vector4.Transform(new Vector4(nx, ny, 1f, 1f), inv);
        var p0 = new Vector3(a.X, a.Y, a.Z) / a.W;
        var p1 = new Vector3(b.X, b.Y, b.Z) / b.W;
        return new Ray(p0, Vector3.Normalize(p1 - p0));
    }

    /// <summary>The six planes (xyz normal pointing inside, w distance) of a view-projection's frustum.</summary>
    public static void FrustumPlanes(in Matrix4x4 m, Span<Vector4> planes)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1; planes[1] = c4 - c1;
        planes[2] = c4 + c2; planes[3] = c4 - c2;
        planes[4] = c4 + c3; planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            float len = new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            if (len > 0) planes[i] /= len;
        }
    }

    public static bool BoxVisible(ReadOnlySpan<Vector4> planes, in Bounds box)
    {
        var c = box.Center;
        var e = box.Extents;
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            float r = e.X * MathF.Abs(p.X) + e.Y * MathF.Abs(p.Y) + e.Z * MathF.Abs(p.Z);
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -r) return false;
        }
        return true;
    }
}
