namespace Kiln.Audio;

/// <summary>
/// The process's clips by name. A game registers how to make each one (<see cref="Register"/>); a clip is made on
/// first use (or all at once by <see cref="Preload"/>) and is also an asset under "Audio/{name}". Clips are read-only
/// once made, so engines on other threads share them.
/// </summary>
public static class AudioLibrary
{
    /// <summary>Resource folder of clips loaded by name.</summary>
    public const string AssetFolder = "Audio/";

    static readonly object Gate = new();
    static readonly Dictionary<string, Lazy<AudioClip?>> Clips = new(StringComparer.Ordinal);
    static readonly HashSet<string> Unknown = new(StringComparer.Ordinal);
    static bool warmInBackground;

    /// <summary>
    /// Once set (when a sound device opens, or a game's sound service starts), every clip registered, now or later, is made on a worker thread right
    /// away, so the first screen does not wait for the synthesis; a play before it is done waits for that clip only.
    /// </summary>
    public static void WarmInBackground()
    {
        string[] names;
        lock (Gate)
        {
            if (warmInBackground) return;
            warmInBackground = true;
            names = Clips.Keys.ToArray();
        }
        foreach (var n in names) Warm(n);
    }

    static void Warm(string name) => ThreadPool.QueueUserWorkItem(static n => Get(n), name, preferLocal: false);

    /// <summary>
    /// Registers how to make the clip <paramref name="name"/>. A name already registered keeps its first maker, so
    /// registering again from any thread changes nothing.
    /// </summary>
    public static void Register(string name, Func<AudioClip> make)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(make);
        lock (Gate)
        {
            if (Clips.ContainsKey(name)) return;
            Clips[name] = new Lazy<AudioClip?>(() => Make(name, make), LazyThreadSafetyMode.ExecutionAndPublication);
            Unknown.Remove(name);
        }
        Assets.Register<AudioClip>(AssetFolder + name, () => Get(name)!);
        if (Volatile.Read(ref warmInBackground)) Warm(name);
    }

    /// <summary>Adds a ready clip under its own name, replacing any other of that name.</summary>
    public static void Add(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        lock (Gate)
        {
            Clips[clip.Name] = new Lazy<AudioClip?>(clip);
            Unknown.Remove(clip.Name);
        }
        Assets.Register<AudioClip>(AssetFolder + clip.Name, () => Get(clip.Name)!);
    }

    public static bool Has(string name)
    {
        lock (Gate) return Clips.ContainsKey(name);
    }

    /// <summary>The registered names, in no set order.</summary>
    public static string[] Names
    {
        get { lock (Gate) return Clips.Keys.ToArray(); }
    }

    /// <summary>The clip with this name, or null (logged once per name) when there is none.</summary>
    public static AudioClip? Get(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        Lazy<AudioClip?>? entry;
        lock (Gate)
        {
            if (!Clips.TryGetValue(name, out entry))
            {
                if (Unknown.Add(name)) Log.Error($"No audio clip named '{name}'");
                return null;
            }
        }
        // Made outside the lock, so one long clip never holds up another engine's lookups.
        return entry.Value;
    }

    /// <summary>True once the clip <paramref name="name"/> is made (or known to be missing): getting it does not wait.</summary>
    public static bool IsMade(string name)
    {
        if (string.IsNullOrEmpty(name)) return true;
        lock (Gate) return !Clips.TryGetValue(name, out var entry) || entry.IsValueCreated;
    }

    /// <summary>
    /// Makes the clip <paramref name="name"/> on a worker thread and then calls <paramref name="made"/> there with
    /// it (null when there is none); a caller hops back to its own thread from the callback.
    /// </summary>
    public static void MakeInBackground(string name, Action<AudioClip?> made)
    {
        ArgumentNullException.ThrowIfNull(made);
        ThreadPool.QueueUserWorkItem(static s => s.made(Get(s.name)), (name, made), preferLocal: false);
    }

    /// <summary>Makes every registered clip now, so no first play stalls a frame.</summary>
    public static void Preload()
    {
        foreach (var name in Names) Get(name);
    }

    static AudioClip? Make(string name, Func<AudioClip> make)
    {
        try
        {
            var clip = make();
            if (clip.Name != name) Log.Warning($"Audio clip registered as '{name}' calls itself '{clip.Name}'");
            return clip;
        }
        catch (Exception ex)
        {
            Log.Exception($"Making audio clip '{name}'", ex);
            return null;
        }
    }
}
