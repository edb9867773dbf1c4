using System.Text.Json.Nodes;
using Kiln.Hosting;

namespace Game.Tests.Robustness;

/// <summary>
/// A copy of the shipped assets folder for one test to break. An engine reads it through its options, so the
/// tests running beside this one keep reading the real folder.
/// </summary>
public sealed class TestAssets : IDisposable
{
    public readonly string Root = Directory.CreateTempSubdirectory("bh-assets-").FullName;

    public TestAssets()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "assets");
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(Root, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    /// <summary>The file of a resource path, e.g. "LevelData/Level_3".</summary>
    public string FileOf(string path) => Path.Combine(Root, path + ".json");

    public void Write(string path, byte[] bytes) => File.WriteAllBytes(FileOf(path), bytes);

    public void Delete(string path) => File.Delete(FileOf(path));

    /// <summary>Sets one member ("a.b[2].c") of a JSON resource; null writes JSON null.</summary>
    public void Set(string path, string member, JsonNode? value)
    {
        var root = JsonNode.Parse(File.ReadAllText(FileOf(path)))!;
        var parts = member.Split('.');
        JsonNode node = root;
        for (int i = 0; i < parts.Length; i++)
        {
            var (name, index) = Split(parts[i]);
            bool last = i == parts.Length - 1;
            if (index == null)
            {
                if (last) node[name] = value;
                else node = node[name]!;
            }
            else
            {
                var list = node[name]!.AsArray();
                if (last) list[index.Value] = value;
                else node = list[index.Value]!;
            }
        }
        File.WriteAllText(FileOf(path), root.ToJsonString());
    }

    static (string, int?) Split(string part)
    {
        int b = part.IndexOf('[');
        return b < 0 ? (part, null) : (part[..b], int.Parse(part[(b + 1)..^1]));
    }

    /// <summary>A headless game reading this folder.</summary>
    public HeadlessHost Host(int seed = 5) => new(seed: seed, frameTime: AutoplayRun.FRAME_TIME, assetsPath: Root);

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
