using System.Diagnostics;
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Kiln.Physics;

namespace Kiln.Navigation;

/// <summary>
/// A walkable surface baked at run time from the solid colliders on this entity and below it: the tops of
/// colliders on <see cref="WalkableLayers"/> that are flat enough become ground, colliders on
/// <see cref="ObstacleLayers"/> that stand in the way of an agent carve holes, and everything is pulled
/// back from edges and obstacles by <see cref="AgentRadius"/>. Call <see cref="Bake"/> once the level
/// stands; <see cref="NavMesh"/> answers queries against every baked surface.
/// </summary>
public sealed class NavSurface : Component
{
    public float CellSize = 0.25f;
    public float AgentRadius = 0.5f;
    public float AgentHeight = 2f;
    /// <summary>Highest ledge an agent steps up or down.</summary>
    public float StepHeight = 0.4f;
    /// <summary>Steepest walkable slope, in degrees.</summary>
    public float MaxSlope = 45f;
    public int WalkableLayers = Kiln.Physics.Physics.AllLayers;
    public int ObstacleLayers = Kiln.Physics.Physics.AllLayers;
    /// <summary>Bake as soon as the surface is enabled (otherwise call <see cref="Bake"/>).</summary>
    public bool BakeOnEnable;

    [NonCloned] internal NavGrid? Grid;
    [NonCloned] readonly List<Collider> found = new();

    public bool IsBaked => Grid != null;
    public int WalkableCellCount => Grid?.WalkableCells.Length ?? 0;
    /// <summary>Milliseconds the last bake took.</summary>
    public double LastBakeMilliseconds { get; private set; }

    protected override void OnEnabled()
    {
        if (BakeOnEnable) Bake();
        else if (Grid != null) NavigationModule.For(Entity.Engine)?.Add(this);
    }

    protected override void OnDisabled() => NavigationModule.For(Entity.Engine)?.Remove(this);

    /// <summary>Bakes the surface from the colliders as they stand now. False (and logged) if nothing is walkable.</summary>
    public bool Bake()
    {
        var sw = Stopwatch.StartNew();
        var nav = NavigationModule.For(Entity.Engine);
        if (nav == null)
        {
            Log.Warning($"NavSurface '{Name}': no navigation module; install StandardModules.InstallCore");
            return false;
        }
        Kiln.Physics.Physics.SyncTransforms();
        float cell = CellSize > 0.01f ? CellSize : 0.25f;

        found.Clear();
        Entity.GetAllInChildren(found);
        // Inside a scene builder the colliders' hooks have not run yet: bring them into the world now.
        var physics = PhysicsModule.For(Entity.Engine);
        foreach (var c in found)
            if (c.Module == null && c.Enabled && c.Entity.ActiveInHierarchy) physics?.Register(c);
        physics?.SyncColliders();
        bool any = false;
        Vector3 min = default, max = default;
        foreach (var c in found)
        {
            if (c.IsTrigger || !c.IsActiveAndEnabled || !Layers.InMask(c.Layer, WalkableLayers)) continue;
            var b = c.Bounds;
            if (!any) { min = b.Min; max = b.Max; any = true; }
            else { min = Vector3.Min(min, b.Min); max = Vector3.Max(max, b.Max); }
        }
        if (!any)
        {
            Log.Warning($"NavSurface '{Name}': no walkable colliders below it; nothing baked");
            Grid = null;
            nav.Remove(this);
            return false;
        }

        int width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cell));
        int depth = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / cell));
        if ((long)width * depth > 16_000_000)
        {
            Log.Error($"NavSurface '{Name}': {width}×{depth} cells is too large; raise CellSize");
            return false;
        }
        var grid = new NavGrid(min.X, min.Z, cell, width, depth, StepHeight);
        float top = max.Y + 1f;
        float minNormalY = MathF.Cos(Math.Clamp(MaxSlope, 0f, 89.9f) * MathF.PI / 180f);
        var groundSet = new bool[width * depth];
        Array.Fill(grid.Height, float.NegativeInfinity);

        // Ground: the highest flat-enough top of a walkable collider over each cell centre. Each piece only over
        // the cells below it (a mesh collider is thousands of triangles); rows are cast on several threads, each
        // cell meeting the pieces in the same order as one thread would, so the grid comes out the same.
        var down = new JVector(0f, -(top - min.Y + 2f), 0f);
        var pieces = new List<(RigidBodyShape Shape, int X0, int X1)>?[depth];
        foreach (var c in found)
        {
            if (c.IsTrigger || !c.IsActiveAndEnabled || !Layers.InMask(c.Layer, WalkableLayers)) continue;
            foreach (var shape in c.Proxies)
            {
                ShapeCellRange(grid, shape, 0f, out int x0, out int z0, out int x1, out int z1);
                for (int z = z0; z <= z1; z++) (pieces[z] ??= new()).Add((shape, x0, x1));
            }
        }
        Parallel.For(0, depth, z =>
        {
            var row = pieces[z];
            if (row == null) return;
            foreach (var (shape, x0, x1) in row)
                for (int x = x0; x <= x1; x++)
                {
                    var origin = new JVector(min.X + (x + 0.5f) * cell, top, min.Z + (z + 0.5f) * cell);
                    if (!ShapeRays.RayCast(shape, in origin, in down, out var n, out float lambda)) continue;
                    if (n.X == 0f && n.Y == 0f && n.Z == 0f) continue;
                    float y = top + down.Y * lambda;
                    int i = z * width + x;
                    if (y <= grid.Height[i]) continue;
                    grid.Height[i] = y;
                    float len = MathF.Sqrt(n.X * n.X + n.Y * n.Y + n.Z * n.Z);
                    groundSet[i] = n.Y / len >= minNormalY;
                }
        });
        for (int i = 0; i < groundSet.Length; i++) grid.Walkable[i] = groundSet[i];

        // Obstacles: anything solid in the space an agent's body takes up above the ground.
        float column = MathF.Max(0.05f, AgentHeight - StepHeight);
        foreach (var c in found)
        {
            if (c.IsTrigger || !c.IsActiveAndEnabled || !Layers.InMask(c.Layer, ObstacleLayers)) continue;
            foreach (var shape in c.Proxies)
            {
                var body = shape.RigidBody;
                if (body == null) continue;
                ShapeCellRange(grid, shape, cell * 0.5f, out int x0, out int z0, out int x1, out int z1);
                var bo = body.Orientation;
                var bp = body.Position;
                if (AxisAlignedBox(shape, bo, bp, out var aabb))
                {
                    // A box square to the world fills exactly its bounds: no need for GJK per cell.
                    for (int z = z0; z <= z1; z++)
                        for (int x = x0; x <= x1; x++)
                        {
                            int i = z * width + x;
                            if (!grid.Walkable[i]) continue;
                            float floor = grid.Height[i] + StepHeight;
                            float cx = min.X + (x + 0.5f) * cell, cz = min.Z + (z + 0.5f) * cell, h = cell * 0.499f;
                            if (aabb.Max.X > cx - h && aabb.Min.X < cx + h && aabb.Max.Z > cz - h && aabb.Min.Z < cz + h &&
                                aabb.Max.Y > floor && aabb.Min.Y < floor + column)
                                grid.Walkable[i] = false;
                        }
                    continue;
                }
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++)
                    {
                        int i = z * width + x;
                        if (!grid.Walkable[i]) continue;
                        float floor = grid.Height[i] + StepHeight;
                        var box = SupportPrimitives.CreateBox(new JVector(cell * 0.499f, column * 0.5f, cell * 0.499f)); // a wall just touching a cell leaves it free
                        var center = new JVector(min.X + (x + 0.5f) * cell, floor + column * 0.5f, min.Z + (z + 0.5f) * cell);
                        var identity = JQuaternion.Identity;
                        if (NarrowPhase.Overlap(in box, in shape, in identity, in bo, in center, in bp)) grid.Walkable[i] = false;
                    }
            }
        }

        Erode(grid, AgentRadius);
        grid.FinishBake();
        Grid = grid;
        found.Clear();
        if (IsActiveAndEnabled) nav.Add(this);
        LastBakeMilliseconds = sw.Elapsed.TotalMilliseconds;
        if (grid.WalkableCells.Length == 0) Log.Warning($"NavSurface '{Name}': baked, but no cell is walkable");
        else Log.Info($"NavSurface '{Name}' baked: {width}×{depth} cells, {grid.WalkableCells.Length} walkable, {LastBakeMilliseconds:0.0} ms");
        return grid.WalkableCells.Length > 0;
    }

    static bool AxisAlignedBox(RigidBodyShape shape, JQuaternion bo, JVector bp, out JBoundingBox box)
    {
        box = default;
        if (shape is not TransformedShape ts || ts.OriginalShape is not BoxShape) return false;
        var r = JMatrix.CreateFromQuaternion(bo);
        var m = ts.Transformation;
        var w = JMatrix.Multiply(in r, in m);
        if (!Square(w.M11, w.M21, w.M31) || !Square(w.M12, w.M22, w.M32) || !Square(w.M13, w.M23, w.M33)) return false;
        shape.CalculateBoundingBox(in bo, in bp, out box);
        return true;
    }

    static bool Square(float a, float b, float c)
    {
        const float e = 1e-4f;
        float x = MathF.Abs(a), y = MathF.Abs(b), z = MathF.Abs(c);
        return (x > 1f - e && y < e && z < e) || (y > 1f - e && x < e && z < e) || (z > 1f - e && x < e && y < e);
    }

    static void ShapeCellRange(NavGrid grid, RigidBodyShape shape, float pad, out int x0, out int z0, out int x1, out int z1)
    {
        var box = shape.WorldBoundingBox;
        var p = new Vector3(pad, 0f, pad);
        CellRange(grid, new Vector3(box.Min.X, box.Min.Y, box.Min.Z) - p, new Vector3(box.Max.X, box.Max.Y, box.Max.Z) + p,
            out x0, out z0, out x1, out z1);
    }

    static void CellRange(NavGrid grid, Vector3 min, Vector3 max, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Clamp((int)MathF.Floor((min.X - grid.OriginX) / grid.Cell), 0, grid.Width - 1);
        z0 = Math.Clamp((int)MathF.Floor((min.Z - grid.OriginZ) / grid.Cell), 0, grid.Depth - 1);
        x1 = Math.Clamp((int)MathF.Floor((max.X - grid.OriginX) / grid.Cell), 0, grid.Width - 1);
        z1 = Math.Clamp((int)MathF.Floor((max.Z - grid.OriginZ) / grid.Cell), 0, grid.Depth - 1);
    }

    /// <summary>Removes every cell closer than the agent radius to a blocked cell or the grid's edge (chamfer distance).</summary>
    static void Erode(NavGrid grid, float radius)
    {
        if (radius <= 0f) return;
        int w = grid.Width, d = grid.Depth;
        var dist = new float[w * d];
        const float Big = 1e9f;
        for (int i = 0; i < dist.Length; i++) dist[i] = grid.Walkable[i] ? Big : 0f;
        float c1 = grid.Cell, c2 = grid.Cell * 1.41421356f;
        // Distances are to the nearest blocked cell centre; half a cell more reaches its edge.
        for (int z = 0; z < d; z++)
            for (int x = 0; x < w; x++)
            {
                int i = z * w + x;
                if (dist[i] == 0f) continue;
                float v = MathF.Min(x, MathF.Min(z, MathF.Min(w - 1 - x, d - 1 - z))) * c1 + c1;
                if (x > 0) v = MathF.Min(v, dist[i - 1] + c1);
                if (z > 0)
                {
                    v = MathF.Min(v, dist[i - w] + c1);
                    if (x > 0) v = MathF.Min(v, dist[i - w - 1] + c2);
                    if (x < w - 1) v = MathF.Min(v, dist[i - w + 1] + c2);
                }
                dist[i] = v;
            }
        for (int z = d - 1; z >= 0; z--)
            for (int x = w - 1; x >= 0; x--)
            {
                int i = z * w + x;
                if (dist[i] == 0f) continue;
                float v = dist[i];
                if (x < w - 1) v = MathF.Min(v, dist[i + 1] + c1);
                if (z < d - 1)
                {
                    v = MathF.Min(v, dist[i + w] + c1);
                    if (x < w - 1) v = MathF.Min(v, dist[i + w + 1] + c2);
                    if (x > 0) v = MathF.Min(v, dist[i + w - 1] + c2);
                }
                dist[i] = v;
            }
        float limit = radius + grid.Cell * 0.5f;
        for (int i = 0; i < dist.Length; i++)
            if (grid.Walkable[i] && dist[i] < limit) grid.Walkable[i] = false;
    }
}
