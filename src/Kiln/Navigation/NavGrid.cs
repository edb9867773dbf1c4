using System.Numerics;

namespace Kiln.Navigation;

/// <summary>
/// A baked height field of walkable cells with the searches over it: nearest walkable point, A* over
/// 8 neighbours (no cutting past blocked corners), and straightening by line of sight.
/// </summary>
internal sealed class NavGrid
{
    public readonly float OriginX, OriginZ, Cell, StepHeight;
    public readonly int Width, Depth;
    public readonly float[] Height;
    public readonly bool[] Walkable;
    public int[] WalkableCells = Array.Empty<int>();
    /// <summary>Connected-region label per cell (-1 when blocked); filled by <see cref="FinishBake"/>.</summary>
    public int[] Region = Array.Empty<int>();
    public int RegionCount;

    // A* scratch, kept between queries.
    readonly float[] g;
    readonly int[] parent;
    readonly int[] seen;
    readonly int[] closed;
    int stamp;
    int[] heapCells;
    float[] heapKeys;
    int heapCount;
    readonly List<int> turns = new(64);

    const float Diagonal = 1.41421356f;

    public NavGrid(float originX, float originZ, float cell, int width, int depth, float stepHeight)
    {
        OriginX = originX;
        OriginZ = originZ;
        Cell = cell;
        Width = width;
        Depth = depth;
        StepHeight = stepHeight;
        int n = width * depth;
        Height = new float[n];
        Walkable = new bool[n];
        g = new float[n];
        parent = new int[n];
        seen = new int[n];
        closed = new int[n];
        heapCells = new int[Math.Max(64, n / 4)];
        heapKeys = new float[heapCells.Length];
    }

    public int Index(int x, int z) => z * Width + x;
    public bool InGrid(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;
    public bool IsWalkable(int x, int z) => InGrid(x, z) && Walkable[z * Width + x];

    public Vector3 CellCenter(int i)
    {
        int x = i % Width, z = i / Width;
        return new Vector3(OriginX + (x + 0.5f) * Cell, Height[i], OriginZ + (z + 0.5f) * Cell);
    }

    public void FinishBake()
    {
        int count = 0;
        for (int i = 0; i < Walkable.Length; i++) if (Walkable[i]) count++;
        WalkableCells = new int[count];
        count = 0;
        for (int i = 0; i < Walkable.Length; i++) if (Walkable[i]) WalkableCells[count++] = i;
        BuildRegions();
    }

    /// <summary>
    /// Labels the cells joined by steps (taken either way), so a search can tell an unreachable goal at once.
    /// A region may be a little larger than what a walker can reach from every one of its cells (a step
    /// down a ledge need not climb back), never smaller: a different label always means unreachable.
    /// </summary>
    void BuildRegions()
    {
        var region = new int[Walkable.Length];
        Array.Fill(region, -1);
        var queue = new int[Math.Max(1, WalkableCells.Length)];
        int next = 0;
        foreach (int seed in WalkableCells)
        {
            if (region[seed] >= 0) continue;
            int head = 0, tail = 0;
            queue[tail++] = seed;
            region[seed] = next;
            while (head < tail)
            {
                int cur = queue[head++];
                int x = cur % Width, z = cur / Width;
                for (int dz = -1; dz <= 1; dz++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        if (dx == 0 && dz == 0) continue;
                        int nx = x + dx, nz = z + dz;
                        if (!InGrid(nx, nz)) continue;
                        int ni = nz * Width + nx;
                        if (region[ni] >= 0 || !Walkable[ni]) continue;
                        if (!CanStep(x, z, dx, dz) && !CanStep(nx, nz, -dx, -dz)) continue;
                        region[ni] = next;
                        queue[tail++] = ni;
                    }
            }
            next++;
        }
        Region = region;
        RegionCount = next;
    }

    // ---- nearest point ----

    /// <summary>Nearest point on a walkable cell within <paramref name="maxDistance"/>.</summary>
    public bool Sample(Vector3 p, float maxDistance, out Vector3 best, out float bestDistance)
    {
        best = default;
        bestDistance = float.PositiveInfinity;
        if (!(maxDistance >= 0f) || WalkableCells.Length == 0) return false;
        float gx = (p.X - OriginX) / Cell, gz = (p.Z - OriginZ) / Cell;
        int cx = (int)MathF.Floor(gx), cz = (int)MathF.Floor(gz);
        int reach = (int)MathF.Ceiling(MathF.Min(maxDistance, 1e5f) / Cell) + 1;
        // Skip the rings that lie wholly outside the grid.
        int outside = Math.Max(Math.Max(-cx - 1, cx - Width), Math.Max(-cz - 1, cz - Depth));
        for (int r = Math.Max(0, outside); r <= reach; r++)
        {
            if ((r - 1) * Cell > bestDistance) break;
            if (r > 0 && cx - r < 0 && cz - r < 0 && cx + r >= Width && cz + r >= Depth && (r - 1) * Cell > maxDistance) break;
            for (int dz = -r; dz <= r; dz++)
            {
                int z = cz + dz;
                if ((uint)z >= (uint)Depth) continue;
                bool edgeRow = dz == -r || dz == r;
                for (int dx = -r; dx <= r; dx += edgeRow ? 1 : 2 * r)
                {
                    int x = cx + dx;
                    if ((uint)x < (uint)Width && Walkable[z * Width + x])
                    {
                        int i = z * Width + x;
                        float minX = OriginX + x * Cell, minZ = OriginZ + z * Cell;
                        // Kept a hair inside the cell so the point maps back to it.
                        float e = Cell * 1e-3f;
                        var q = new Vector3(Math.Clamp(p.X, minX + e, minX + Cell - e), Height[i], Math.Clamp(p.Z, minZ + e, minZ + Cell - e));
                        float d = Vector3.Distance(p, q);
                        if (d < bestDistance) { bestDistance = d; best = q; }
                    }
                    if (r == 0) break;
                }
            }
        }
        return bestDistance <= maxDistance;
    }

    public int CellOf(Vector3 p)
    {
        int x = Math.Clamp((int)MathF.Floor((p.X - OriginX) / Cell), 0, Width - 1);
        int z = Math.Clamp((int)MathF.Floor((p.Z - OriginZ) / Cell), 0, Depth - 1);
        return z * Width + x;
    }

    // ---- A* ----

    /// <summary>Cells from start to goal (or to the reached cell nearest the goal). True if the goal was reached.</summary>
    public bool FindPath(int start, int goal, List<int> cells)
    {
        if (Region.Length == Walkable.Length && Walkable[start] && (!Walkable[goal] || Region[goal] != Region[start]))
        {
            // The goal cannot be reached: a search would flood the whole region before giving up. Its answer
            // is the region's cell nearest the goal, which a scan finds for a fraction of that.
            int near = NearestInRegion(Region[start], goal);
            Search(start, near, cells);
            return false;
        }
        return Search(start, goal, cells);
    }

    int NearestInRegion(int region, int goal)
    {
        int gx = goal % Width, gz = goal / Width;
        int best = -1;
        float bestH = float.PositiveInfinity;
        var cells = WalkableCells;
        for (int k = 0; k < cells.Length; k++)
        {
            int c = cells[k];
            if (Region[c] != region) continue;
            float h = Heuristic(c, gx, gz);
            if (h < bestH) { bestH = h; best = c; }
        }
        return best;
    }

    bool Search(int start, int goal, List<int> cells)
    {
        cells.Clear();
        if (++stamp == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            stamp = 1;
        }
        int gxGoal = goal % Width, gzGoal = goal / Width;
        heapCount = 0;
        g[start] = 0f;
        parent[start] = -1;
        seen[start] = stamp;
        Push(start, Heuristic(start, gxGoal, gzGoal));
        int bestCell = start;
        float bestH = Heuristic(start, gxGoal, gzGoal);
        bool reached = false;
        while (heapCount > 0)
        {
            int cur = Pop();
            if (closed[cur] == stamp) continue;
            closed[cur] = stamp;
            if (cur == goal) { reached = true; bestCell = cur; break; }
            float h = Heuristic(cur, gxGoal, gzGoal);
            if (h < bestH) { bestH = h; bestCell = cur; }
            int x = cur % Width, z = cur / Width;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = x + dx, nz = z + dz;
                    if (!InGrid(nx, nz)) continue;
                    int ni = nz * Width + nx;
                    if (closed[ni] == stamp || !CanStep(x, z, dx, dz)) continue;
                    float cost = g[cur] + (dx != 0 && dz != 0 ? Diagonal : 1f);
                    if (seen[ni] == stamp && cost >= g[ni]) continue;
                    seen[ni] = stamp;
                    g[ni] = cost;
                    parent[ni] = cur;
                    Push(ni, cost + Heuristic(ni, gxGoal, gzGoal));
                }
        }
        for (int c = bestCell; c != -1; c = parent[c]) cells.Add(c);
        cells.Reverse();
        return reached;
    }

    /// <summary>Whether a walker on walkable cell (x, z) may step to its neighbour (x + dx, z + dz).</summary>
    bool CanStep(int x, int z, int dx, int dz)
    {
        int nx = x + dx, nz = z + dz;
        if (!InGrid(nx, nz)) return false;
        int ni = nz * Width + nx;
        if (!Walkable[ni]) return false;
        float hc = Height[z * Width + x];
        if (MathF.Abs(Height[ni] - hc) > StepHeight) return false;
        if (dx != 0 && dz != 0)
        {
            // Diagonal only when both sides are open, so paths never squeeze past a blocked corner.
            int a = z * Width + nx, b = nz * Width + x;
            if (!Walkable[a] || !Walkable[b]) return false;
            if (MathF.Abs(Height[a] - hc) > StepHeight || MathF.Abs(Height[b] - hc) > StepHeight) return false;
        }
        return true;
    }

    float Heuristic(int i, int gx, int gz)
    {
        int dx = Math.Abs(i % Width - gx), dz = Math.Abs(i / Width - gz);
        int mn = Math.Min(dx, dz), mx = Math.Max(dx, dz);
        // A touch over the true distance breaks ties towards the goal, which spares most of an open map.
        return (mx - mn + mn * Diagonal) * 1.001f;
    }

    void Push(int cell, float key)
    {
        if (heapCount == heapCells.Length)
        {
            Array.Resize(ref heapCells, heapCells.Length * 2);
            Array.Resize(ref heapKeys, heapKeys.Length * 2);
        }
        int i = heapCount++;
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (heapKeys[up] <= key) break;
            heapCells[i] = heapCells[up];
            heapKeys[i] = heapKeys[up];
            i = up;
        }
        heapCells[i] = cell;
        heapKeys[i] = key;
    }

    int Pop()
    {
        int top = heapCells[0];
        int lastCell = heapCells[--heapCount];
        float lastKey = heapKeys[heapCount];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= heapCount) break;
            if (child + 1 < heapCount && heapKeys[child + 1] < heapKeys[child]) child++;
            if (heapKeys[child] >= lastKey) break;
            heapCells[i] = heapCells[child];
            heapKeys[i] = heapKeys[child];
            i = child;
        }
        if (heapCount > 0)
        {
            heapCells[i] = lastCell;
            heapKeys[i] = lastKey;
        }
        return top;
    }

    // ---- straightening ----

    /// <summary>
    /// True if a straight walk from a to b stays on walkable cells without a step over the limit. Every
    /// cell the segment touches is checked, both side cells where it passes exactly through a corner.
    /// </summary>
    public bool Clear(Vector3 a, Vector3 b)
    {
        float ax = (a.X - OriginX) / Cell, az = (a.Z - OriginZ) / Cell;
        float bx = (b.X - OriginX) / Cell, bz = (b.Z - OriginZ) / Cell;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        if (!IsWalkable(x, z)) return false;
        float dx = bx - ax, dz = bz - az;
        int sx = dx > 0 ? 1 : -1, sz = dz > 0 ? 1 : -1;
        float tdx = dx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tdz = dz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tmx = dx > 0 ? (x + 1 - ax) * tdx : dx < 0 ? (ax - x) * tdx : float.PositiveInfinity;
        float tmz = dz > 0 ? (z + 1 - az) * tdz : dz < 0 ? (az - z) * tdz : float.PositiveInfinity;
        float h = Height[z * Width + x];
        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            if (MathF.Abs(tmx - tmz) < 1e-5f)
            {
                if (!Step(x + sx, z, ref h, peek: true) || !Step(x, z + sz, ref h, peek: true)) return false;
                x += sx; z += sz; tmx += tdx; tmz += tdz;
            }
            else if (tmx < tmz) { x += sx; tmx += tdx; }
            else { z += sz; tmz += tdz; }
            if (tmx > 1f + 1e-5f && tmz > 1f + 1e-5f && (x != ex || z != ez))
            {
                // Rounding left us short of the end cell; it is adjacent, so check it and stop.
                x = ex; z = ez;
            }
            if (!Step(x, z, ref h, peek: false)) return false;
        }
        return true;
    }

    bool Step(int x, int z, ref float h, bool peek)
    {
        if (!IsWalkable(x, z)) return false;
        float nh = Height[z * Width + x];
        if (MathF.Abs(nh - h) > StepHeight) return false;
        if (!peek) h = nh;
        return true;
    }

    /// <summary>Turns a cell path into corners: start, the cells where the line of sight breaks, end.</summary>
    public void Straighten(List<int> cells, Vector3 start, Vector3 end, List<Vector3> corners)
    {
        corners.Clear();
        corners.Add(start);
        if (cells.Count <= 1)
        {
            if (Vector3.DistanceSquared(start, end) > 1e-8f) corners.Add(end);
            return;
        }
        // Only the cells where the grid path turns can become corners.
        turns.Clear();
        turns.Add(cells[0]);
        for (int k = 1; k < cells.Count - 1; k++)
        {
            int a = cells[k - 1], b = cells[k], c = cells[k + 1];
            if (b - a != c - b) turns.Add(b);
        }
        turns.Add(cells[^1]);
        cells = turns;
        var anchor = start;
        int i = 0;
        int last = cells.Count - 1;
        while (true)
        {
            if (Clear(anchor, end)) break;
            int j = i + 1;
            while (j < last && Clear(anchor, CellCenter(cells[j + 1]))) j++;
            var corner = CellCenter(cells[j]);
            if (j == i) break;
            corners.Add(corner);
            anchor = corner;
            i = j;
            if (i >= last) break;
        }
        if (Vector3.DistanceSquared(corners[^1], end) > 1e-8f) corners.Add(end);
    }
}
