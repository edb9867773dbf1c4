using System.Numerics;

namespace Kiln.Rendering;

/// <summary>
/// The one place where matrices cross from System.Numerics to the GPU. Numerics is row-vector
/// (v * M, translation in M41..M43); raylib and GLSL are column-vector (M * v, translation in m12..m14).
/// raylib's C API reads its Matrix fields row by row, so a numerics matrix handed to it must be transposed.
/// Raw GPU buffers are read column by column, and a numerics matrix's row-major memory is exactly the
/// column-vector matrix's columns, so it goes into vertex buffers unchanged.
/// </summary>
public static class RaylibMatrix
{
    /// <summary>For raylib calls taking a Matrix (uniform setters, DrawMesh).</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    public static Matrix4x4 FromRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>Writes the 16 floats a GLSL mat4 attribute or std140 mat4 expects (column after column).</summary>
    public static void WriteColumns(in Matrix4x4 m, Span<float> dst)
    {
        dst[0] = m.M11; dst[1] = m.M12; dst[2] = m.M13; dst[3] = m.M14;
        dst[4] = m.M21; dst[5] = m.M22; dst[6] = m.M23; dst[7] = m.M24;
        dst[8] = m.M31; dst[9] = m.M32; dst[10] = m.M33; dst[11] = m.M34;
        dst[12] = m.M41; dst[13] = m.M42; dst[14] = m.M43; dst[15] = m.M44;
    }
}
