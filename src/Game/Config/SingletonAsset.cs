using System.Collections.Concurrent;
using Kiln;

/// <summary>
/// Loads a configuration singleton and logs what came of it. Configuration assets are read-only once loaded:
/// the loaded object is shared by every game of the process that reads the same assets folder, so nothing
/// writes to it.
/// </summary>
public static class SingletonAsset
{
    public static T? Load<T>(string path) where T : class
    {
        var asset = Assets.Load<T>(path);
        if (asset == null)
        {
            // The reason (missing, unreadable) is on the line before, from the asset loader.
            Log.Error($"Cant Load {typeof(T).Name} '{path}' ({Assets.FileFor(path)}); its users go without it");
            return null;
        }
        Log.Info(path[(path.LastIndexOf('/') + 1)..]);
        return asset;
    }
}

/// <summary>
/// One configuration asset, loaded on first use once per assets folder (a test may give its engine a folder of
/// its own) and by one thread only: a second thread waits for the first one's result.
/// </summary>
public sealed class SingletonAsset<T> where T : class
{
    sealed class Entry
    {
        public readonly string Root;
        public readonly Lazy<T?> Value;
        public Entry(string root, string path)
        {
            Root = root;
            Value = new Lazy<T?>(() => SingletonAsset.Load<T>(path), LazyThreadSafetyMode.ExecutionAndPublication);
        }
    }

    readonly string path;
    readonly ConcurrentDictionary<string, Entry> byRoot = new(StringComparer.Ordinal);
    volatile Entry? last;

    public SingletonAsset(string path) { this.path = path; }

    public T? Value
    {
        get
        {
            var root = Assets.CurrentRoot;
            var e = last;
            // Nearly always the one folder of the process: no lookup and no allocation on that path.
            if (e == null || !ReferenceEquals(e.Root, root))
            {
                e = byRoot.GetOrAdd(root, static (r, p) => new Entry(r, p), path);
                last = e;
            }
            return e.Value.Value;
        }
    }
}
