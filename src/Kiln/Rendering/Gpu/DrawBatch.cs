namespace Kiln.Rendering;

/// <summary>Instances sharing one mesh sub-mesh and one material: a single instanced draw call.</summary>
internal sealed class DrawBatch
{
    public Mesh Mesh = null!;
    public int SubMesh;
    public Material Material = null!;
    public bool CastShadows;
    public bool ReceiveShadows;
    public InstanceData[] Instances = new InstanceData[16];
    public int Count;
    /// <summary>First instance of this batch in the frame's instance buffer.</summary>
    public int BufferOffset;
    public float SortDepth;

    public void Add(in InstanceData d)
    {
        if (Count == Instances.Length) Array.Resize(ref Instances, Count * 2);
        Instances[Count++] = d;
    }
}
