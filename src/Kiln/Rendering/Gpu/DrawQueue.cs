using System.Numerics;

namespace Kiln.Rendering;

/// <summary>
/// Groups the frame's visible renderers into instanced batches by mesh, sub-mesh, material and shadow
/// flags. Batches and their instance arrays are kept between frames, so steady frames allocate nothing.
/// </summary>
internal sealed class DrawQueue
{
    readonly struct Key : IEquatable<Key>
    {
        readonly Mesh mesh;
        readonly Material material;
        readonly int sub;
        readonly int flags;

        public Key(Mesh mesh, int sub, Material material, int flags) { this.mesh = mesh; this.sub = sub; this.material = material; this.flags = flags; }

        public bool Equals(Key o) => ReferenceEquals(mesh, o.mesh) && ReferenceEquals(material, o.material) && sub == o.sub && flags == o.flags;
        public override bool Equals(object? obj) => obj is Key k && Equals(k);
        public override int GetHashCode() => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(mesh), material.Id, sub, flags);
    }

    // Room for a level's meshes and materials from the start: a first-seen one mid-play must not rehash.
    readonly Dictionary<Key, DrawBatch> batches = new(512);
    readonly List<DrawBatch> active = new();
    readonly List<DrawBatch> spare = new();
    readonly Vector4[] planes = new Vector4[6];
    int unusedFrames;

    public List<DrawBatch> Opaque { get; } = new();
    public List<DrawBatch> Transparent { get; } = new();
    public int InstanceCount { get; private set; }
    public int BatchCount => active.Count;

    public void Clear()
    {
        foreach (var b in active) b.Count = 0;
        active.Clear();
        Opaque.Clear();
        Transparent.Clear();
        InstanceCount = 0;
    }

    /// <summary>
    /// Collects every enabled renderer on a layer in <paramref name="cullingMask"/> whose bounds touch the
    /// frustum of <paramref name="viewProjection"/> (no culling when it is null).
    /// </summary>
    public void Collect(IReadOnlyList<MeshRenderer> renderers, int cullingMask, Matrix4x4? viewProjection)
    {
        Clear();
        bool cull = viewProjection.HasValue;
        if (cull) CameraMath.FrustumPlanes(viewProjection!.Value, planes);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (mesh == null || !r.Enabled) continue;
            var entity = r.Entity;
            if ((cullingMask & (1 << entity.Layer)) == 0) continue;
            var model = entity.Transform.LocalToWorld;
            if (cull && !CameraMath.BoxVisible(planes, mesh.Bounds.Transform(model))) continue;
            var subs = mesh.SubMeshes;
            for (int s = 0; s < subs.Length; s++)
            {
                if (subs[s].IndexCount == 0) continue;
                var material = (s < r.Materials.Length ? r.Materials[s] : null) ?? RenderWorld.FallbackMaterial;
                var color = r.GetDrawColor(s);
                if (color.A <= 0.001f) continue;
                var emission = r.GetDrawEmission(s);
                Add(mesh, s, material, r.CastShadows, r.ReceiveShadows, model,
                    new Vector4(color.R, color.G, color.B, color.A), new Vector4(emission.R, emission.G, emission.B, 0f));
            }
        }
    }

    public void Add(Mesh mesh, int sub, Material material, bool cast, bool receive, in Matrix4x4 model, Vector4 color, Vector4 emission)
    {
        var b = BatchFor(mesh, sub, material, cast, receive);
        if (b.Count == 0) active.Add(b);
        b.Add(new InstanceData { Model = model, Color = color, Emission = emission });
        InstanceCount++;
    }

    readonly Dictionary<DrawBatch, int> prepared = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Makes the batches the renderers of one preload will need before they are first drawn, each with room for
    /// all of them at once (a camera that later sees the whole map must not grow a batch mid-play).
    /// </summary>
    public void Prepare(List<MeshRenderer> renderers)
    {
        prepared.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (mesh == null) continue;
            var subs = mesh.SubMeshes;
            for (int s = 0; s < subs.Length; s++)
            {
                if (subs[s].IndexCount == 0) continue;
                var material = (s < r.Materials.Length ? r.Materials[s] : null) ?? RenderWorld.FallbackMaterial;
                var b = BatchFor(mesh, s, material, r.CastShadows, r.ReceiveShadows);
                prepared[b] = prepared.GetValueOrDefault(b) + 1;
            }
        }
        foreach (var (b, n) in prepared)
            if (b.Instances.Length < n) Array.Resize(ref b.Instances, n);
        prepared.Clear();
    }

    /// <summary>Makes sure the batch for these can hold <paramref name="instances"/> without growing.</summary>
    public void Reserve(Mesh mesh, int sub, Material material, bool cast, bool receive, int instances)
    {
        var b = BatchFor(mesh, sub, material, cast, receive);
        if (b.Instances.Length < instances) Array.Resize(ref b.Instances, instances);
    }

    DrawBatch BatchFor(Mesh mesh, int sub, Material material, bool cast, bool receive)
    {
        int flags = (cast ? 1 : 0) | (receive ? 2 : 0);
        var key = new Key(mesh, sub, material, flags);
        if (!batches.TryGetValue(key, out var b))
        {
            b = new DrawBatch { Mesh = mesh, SubMesh = sub, Material = material, CastShadows = cast, ReceiveShadows = receive };
            batches.Add(key, b);
        }
        return b;
    }

    /// <summary>Sorts the collected batches into opaque and transparent lists; call after the last <see cref="Add"/>.</summary>
    public void Finish(Vector3 cameraPos)
    {
        foreach (var b in active)
        {
            if (b.Material.Transparent || b.Instances[0].Color.W < 0.999f)
            {
                var p = b.Instances[0].Model.Translation;
                b.SortDepth = Vector3.DistanceSquared(p, cameraPos);
                Transparent.Add(b);
            }
            else Opaque.Add(b);
        }
        // Far transparent batches first; opaque ones grouped by material to save state changes.
        Transparent.Sort(static (a, b) => b.SortDepth.CompareTo(a.SortDepth));
        Opaque.Sort(static (a, b) => a.Material.Id.CompareTo(b.Material.Id));
        // Forget batches whose mesh or material went away for good, now and then.
        if (++unusedFrames >= 600)
        {
            unusedFrames = 0;
            if (batches.Count > active.Count * 4 + 64) Trim();
        }
    }

    void Trim()
    {
        spare.Clear();
        foreach (var pair in batches)
            if (pair.Value.Count == 0) spare.Add(pair.Value);
        foreach (var b in spare)
            batches.Remove(new Key(b.Mesh, b.SubMesh, b.Material, (b.CastShadows ? 1 : 0) | (b.ReceiveShadows ? 2 : 0)));
        spare.Clear();
    }
}
