using System.Numerics;
using System.Text.Json;
using Kiln;
using Kiln.Rendering;

/// <summary>
/// The "author-levels" command: stands every level template up in the running engine, lets the level's
/// own authoring tool lay the brick grid and the fence colliders, and writes the result back into the
/// level files of the source assets folder. Running it twice gives the same files.
/// </summary>
public static class LevelAuthoring
{
    public const string LEVEL_FOLDER = "LevelData";

    /// <summary>The repository's assets folder, found upward from <paramref name="start"/>; null when there is none.</summary>
    public static string? FindSourceAssets(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            var assets = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(assets) && File.Exists(Path.Combine(dir.FullName, "BrickHatch.sln"))) return assets;
        }
        return null;
    }

    /// <summary>Authors levels 1..<paramref name="count"/>; with <paramref name="regenerate"/> their layouts are laid out afresh first.</summary>
    public static int Run(Engine engine, string assetsRoot, bool regenerate, int count = LevelTemplateGenerator.LEVEL_COUNT)
    {
        int failures = 0;
        Directory.CreateDirectory(Path.Combine(assetsRoot, LEVEL_FOLDER));
        for (int n = 1; n <= count; n++)
        {
            var file = Path.Combine(assetsRoot, LEVEL_FOLDER, $"Level_{n}.json");
            try
            {
                LevelTemplateData data;
                if (regenerate || !File.Exists(file)) data = LevelTemplateGenerator.Generate(n);
                else data = LevelTemplateBuilder.Parse(File.ReadAllText(file));
                int placed = Author(engine, data);
                Write(file, data);
                Log.Info($"Level_{n}: {placed} brick holders, written to {file}");
            }
            catch (Exception ex)
            {
                failures++;
                Log.Exception($"Authoring Level_{n}", ex);
            }
        }
        return failures;
    }

    public static void Write(string file, LevelTemplateData data)
    {
        var json = JsonSerializer.Serialize(data, Assets.Json).Replace("\r\n", "\n") + "\n";
        var tmp = file + ".tmp";
        File.WriteAllText(tmp, json);
        File.Move(tmp, file, overwrite: true);
    }

    /// <summary>Runs the authoring tool on one level and copies what it made back into <paramref name="data"/>.</summary>
    public static int Author(Engine engine, LevelTemplateData data)
    {
        engine.MakeCurrent();
        var template = LevelTemplateBuilder.Build(data);
        var live = Entity.Instantiate(template);
        engine.RunFrame(1f / 60f);
        var level = live.Require<LevelController>();
        // Paint as the level will be played, so what the tool leaves looks like the level.
        int number = int.TryParse(data._name.Replace("Level_", ""), out var k) ? k : 1;
        var config = SO_GameGlobalParameters.Instance;
        if (config != null && config._themes.Count > 0)
        {
            int index = SO_GameGlobalParameters.ThemeIndexForLevel(number, config._levelsPerTheme, config._themes.Count);
            level._levelData._themeData = config._themes[index]._themeData;
            level._levelData._mapData = config._themes[index]._themeMapData;
        }

        var map = live.Transform.Find(LevelTemplateBuilder.MAP) ?? throw new InvalidDataException("the level has no map");
        var before = new List<List<(Entity Entity, MapMeshData Data)>>();
        for (int s = 0; s < data._sections.Count && s < map.ChildCount; s++)
        {
            var section = map.GetChild(s);
            var pairs = new List<(Entity, MapMeshData)>();
            for (int m = 0; m < data._sections[s]._meshes.Count && m < section.ChildCount; m++)
                pairs.Add((section.GetChild(m).Entity, data._sections[s]._meshes[m]));
            before.Add(pairs);
        }

        int placed = level.EditorSetUpBrick();

        var origin = live.Transform.Position;
        data._brickHolders.Clear();
        if (level._brickHolder != null)
            foreach (var h in level._brickHolder.GetAllInChildren<BrickHolder>(includeInactive: true))
                if (!h.IsDestroyed) data._brickHolders.Add(h.Transform.Position - origin);

        for (int s = 0; s < before.Count; s++)
        {
            var section = map.GetChild(s);
            var meshes = new List<MapMeshData>();
            foreach (var (entity, d) in before[s])
            {
                if (entity.IsDestroyed) continue;
                d._layer = entity.Layer;
                if (entity.Has<GroundComponentController>())
                {
                    d._brickHolders.Clear();
                    foreach (var h in entity.GetAllInChildren<BrickHolder>(includeInactive: true))
                        if (!h.IsDestroyed) d._brickHolders.Add(h.Transform.Position - origin);
                }
                meshes.Add(d);
            }
            for (int c = 0; c < section.ChildCount; c++)
            {
                var child = section.GetChild(c).Entity;
                if (child.IsDestroyed || child.Name != LevelController.FENCE_COLLIDER_NAME || IsOriginal(before[s], child)) continue;
                meshes.Add(FenceColliderData(child, before[s]));
            }
            data._sections[s]._meshes = meshes;
        }

        live.Destroy();
        engine.RunFrame(1f / 60f);
        return placed;
    }

    static bool IsOriginal(List<(Entity Entity, MapMeshData Data)> pairs, Entity e)
    {
        foreach (var (entity, _) in pairs)
            if (entity == e) return true;
        return false;
    }

    // The collider is a copy of a fence; describe it as that fence's mesh, stretched and not drawn.
    static MapMeshData FenceColliderData(Entity collider, List<(Entity Entity, MapMeshData Data)> pairs)
    {
        var t = collider.Transform;
        foreach (var (entity, d) in pairs)
        {
            if (entity.IsDestroyed || entity.Name == LevelController.FENCE_COLLIDER_NAME) continue;
            var s = entity.Transform;
            if (s.LocalPosition != t.LocalPosition || s.LocalRotation != t.LocalRotation) continue;
            var copy = JsonSerializer.Deserialize<MapMeshData>(JsonSerializer.Serialize(d, Assets.Json), Assets.Json)!;
            copy._name = LevelController.FENCE_COLLIDER_NAME;
            copy._scale = t.LocalScale;
            copy._renderer = collider.Get<MeshRenderer>()?.Enabled ?? false;
            copy._layer = collider.Layer;
            copy._brickHolders.Clear();
            return copy;
        }
        throw new InvalidDataException($"'{collider.Name}' matches no fence of its section");
    }
}
