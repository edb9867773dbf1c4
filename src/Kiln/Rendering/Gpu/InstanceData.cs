using System.Numerics;
using System.Runtime.InteropServices;

namespace Kiln.Rendering;

/// <summary>What one instance sends to the GPU: model matrix (numerics layout = GL columns), colour, emission.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct InstanceData
{
    public Matrix4x4 Model;
    public Vector4 Color;
    public Vector4 Emission;

    public const int Floats = 24;
    public const int Size = Floats * sizeof(float);
}
