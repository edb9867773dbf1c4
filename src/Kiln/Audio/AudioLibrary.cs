namespace Kiln.Audio;

/// <summary>
/// The process's clips by name: synthesised on first use (or all at once by <see cref="Preload"/>) and also
/// reachable as assets under "Audio/{name}". Clips can be added by code.
/// </summary>
public static class AudioLibrary
{
    static readonly object Gate = new();
    static readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);
    static readonly HashSet<string> Unknown = new(StringComparer.Ordinal);
    static bool registered;

    /// <summary>The clip with this name, or null (logged once per name) when there is none.</summary>
    public static AudioClip? Get(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (Gate)
        {
            if (Clips.TryGetValue(name, out var clip)) return clip;
            if (Unknown.Contains(name)) return null;
            clip = AudioSynth.Make(name);
            if (clip == null)
            {
                Unknown.Add(name);
                Log.Error($"No audio clip named '{name}'");
                return null;
            }
            Clips[name] = clip;
            return clip;
        }
    }

    public static void Add(AudioClip clip)
    {
        lock (Gate) { Clips[clip.Name] = clip; Unknown.Remove(clip.Name); }
    }

    /// <summary>Makes every built-in clip now, so the first play does not stall a frame.</summary>
    public static void Preload()
    {
        foreach (var n in AudioSynth.EffectNames) Get(n);
        Get(AudioSynth.MusicName);
    }

    /// <summary>Registers the built-in clips as assets "Audio/{name}" (once per process).</summary>
    public static void RegisterAssets()
    {
        lock (Gate)
        {
            if (registered) return;
            registered = true;
        }
        foreach (var n in AudioSynth.EffectNames)
        {
            var name = n;
            Assets.Register<AudioClip>("Audio/" + name, () => Get(name)!);
        }
        Assets.Register<AudioClip>("Audio/" + AudioSynth.MusicName, () => Get(AudioSynth.MusicName)!);
    }
}
