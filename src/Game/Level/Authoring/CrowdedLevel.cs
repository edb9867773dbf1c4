using System.Globalization;
using System.Numerics;
using System.Text;
using Kiln;

/// <summary>
/// A shipped level with more stickmen or more bricks than it was authored with, for benches and tests that
/// measure how the game scales: extra bots start as far from everyone as the brick field allows, extra bricks
/// fill the gaps between neighbouring ones.
/// </summary>
public static class CrowdedLevel
{
    static readonly CompositeFormat LevelFile = CompositeFormat.Parse(LevelWraper.LEVEL_RS_FORMAT);

    /// <summary>The level file of shipped level <paramref name="level"/>.</summary>
    public static LevelTemplateData Load(int level) =>
        LevelTemplateBuilder.Parse(File.ReadAllText(Path.Combine(Assets.Root, LevelWraper.LEVEL_FOLDER_PATH, string.Format(CultureInfo.InvariantCulture, LevelFile, level) + ".json")));

    /// <summary>
    /// <paramref name="data"/> with <paramref name="stickmen"/> active stickmen in all (the player among them) and
    /// <paramref name="bricks"/> brick holders; 0 keeps what the level has.
    /// </summary>
    public static LevelTemplateData Crowd(LevelTemplateData data, int stickmen, int bricks)
    {
        if (bricks > 0) SetBricks(data, bricks);
        if (stickmen > 0) SetStickmen(data, Math.Max(2, stickmen));
        return data;
    }

    static void SetStickmen(LevelTemplateData data, int stickmen)
    {
        var active = new List<StickmanSlotData>();
        foreach (var e in data._enemies)
            if (e._active) active.Add(e);
        int wanted = stickmen - 1;
        if (active.Count > wanted) active.RemoveRange(wanted, active.Count - wanted);

        var taken = new List<Vector3> { data._player._position };
        foreach (var e in active) taken.Add(e._position);
        float y = data._player._position.Y;
        var candidates = new List<Vector3>(data._brickHolders.Count);
        foreach (var h in data._brickHolders) candidates.Add(new Vector3(h.Value.X, y, h.Value.Z));
        // Farthest first: each new bot takes the brick spot farthest from every stickman placed so far.
        while (active.Count < wanted && candidates.Count > 0)
        {
            int best = 0;
            float bestD = -1f;
            for (int i = 0; i < candidates.Count; i++)
            {
                float d = float.MaxValue;
                foreach (var t in taken) d = MathF.Min(d, Vector3.DistanceSquared(t, candidates[i]));
                if (d > bestD) { bestD = d; best = i; }
            }
            var p = candidates[best];
            candidates.RemoveAt(best);
            taken.Add(p);
            // Facing the middle of the map, as the authored slots do.
            float yaw = MathF.Atan2(-p.X, -p.Z) * KMath.Rad2Deg;
            active.Add(new StickmanSlotData { _position = p, _yaw = yaw });
        }
        data._enemies = active;
    }

    static void SetBricks(LevelTemplateData data, int bricks)
    {
        var grid = new List<Vector3>(data._brickHolders.Count);
        foreach (var h in data._brickHolders) grid.Add(h.Value);
        if (grid.Count == 0) return;
        float spacing = MathF.Max(MathF.Min(data._brickDistance.X, data._brickDistance.Y), 0.5f) * 1.05f;
        var result = new List<Vector3>(grid);
        var extra = new List<Vector3>();
        // Points along the segments between neighbours lie on the map wherever both ends do.
        for (int parts = 2; result.Count + extra.Count < bricks && parts <= 16; parts++)
        {
            extra.Clear();
            for (int i = 0; i < grid.Count; i++)
                for (int j = i + 1; j < grid.Count; j++)
                {
                    if (Vector3.Distance(grid[i], grid[j]) > spacing) continue;
                    for (int k = 1; k < parts; k++) extra.Add(Vector3.Lerp(grid[i], grid[j], k / (float)parts));
                }
        }
        Spread(extra, bricks - result.Count, result);
        if (result.Count > bricks)
        {
            var fewer = new List<Vector3>(bricks);
            Spread(result, bricks, fewer);
            result = fewer;
        }
        data._brickHolders = result.ConvertAll(p => new Vector3Data(p));
    }

    // Takes n of the points, evenly strided, so the chosen ones cover the whole field.
    static void Spread(List<Vector3> from, int n, List<Vector3> into)
    {
        if (n <= 0 || from.Count == 0) return;
        n = Math.Min(n, from.Count);
        for (int i = 0; i < n; i++) into.Add(from[(int)((long)i * from.Count / n)]);
    }
}
