namespace Kiln.Rendering;

/// <summary>A mesh's vertex array on the GPU (interleaved position, uv, normal, colour; 16-bit indices).</summary>
internal sealed class GpuMesh
{
    public uint Vao, Vbo, Ebo;
    public int Version;
    public int Generation;
    public const int Stride = 12 * sizeof(float);
}
