namespace Kiln.Animation;

/// <summary>
/// Plays a <see cref="TimelineAsset"/>: switches bound entities on and off, fires animator triggers and
/// states, and raises named callbacks as the playhead passes them, in game time or real time. Raises
/// <see cref="Finished"/> when it runs to the end and <see cref="Stopped"/> whenever playback ends.
/// </summary>
public sealed class TimelinePlayer : Component
{
    public TimelineAsset? Asset;
    /// <summary>Advance by real time, so the sequence plays while the game is paused.</summary>
    public bool UseRealTime;
    public bool PlayOnEnable;
    /// <summary>Start again from 0 at the end instead of stopping (callbacks fire again every pass).</summary>
    public bool Loop;

    [NonCloned] readonly Dictionary<string, Entity> bindings = new(StringComparer.Ordinal);
    [NonCloned] readonly Dictionary<string, Action> callbacks = new(StringComparer.Ordinal);
    [NonCloned] HashSet<string>? reported;
    [NonCloned] Entity?[] resolved = Array.Empty<Entity?>();
    [NonCloned] TimelineAsset? resolvedFor;
    [NonCloned] float time, length;
    [NonCloned] bool playing, paused, fresh;
    // Bumped by Play and Stop, so a callback that restarts or stops the player ends the pass it was called from.
    [NonCloned] int generation;

    /// <summary>Every callback clip passed, by name (after a handler registered with <see cref="SetCallback"/>).</summary>
    public event Action<string>? CallbackRaised;
    /// <summary>Playback reached the end (not raised by <see cref="Stop"/>, nor while looping).</summary>
    public event Action<TimelinePlayer>? Finished;
    /// <summary>Playback ended, at the end or by <see cref="Stop"/>.</summary>
    public event Action<TimelinePlayer>? Stopped;

    public bool IsPlaying => playing && !paused;
    public bool IsPaused => playing && paused;
    public float Duration => Asset?.Length ?? 0f;

    /// <summary>The playhead in seconds. Setting it seeks: activations follow, passed points do not fire.</summary>
    public float Time
    {
        get => time;
        set
        {
            if (Asset == null) return;
            Resolve();
            time = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, length);
            fresh = true;
            ApplyActivations();
        }
    }

    /// <summary>Binds a track (by name) to an entity; animation tracks use the first animator on it or below.</summary>
    public void Bind(string trackName, Entity? target)
    {
        if (target == null) bindings.Remove(trackName);
        else bindings[trackName] = target;
        resolvedFor = null;
    }

    /// <summary>Runs <paramref name="handler"/> when a callback clip of this name is passed.</summary>
    public void SetCallback(string name, Action? handler)
    {
        if (handler == null) callbacks.Remove(name);
        else callbacks[name] = handler;
    }

    public void Play(TimelineAsset asset)
    {
        Asset = asset;
        Play();
    }

    /// <summary>Plays from the start; points at time 0 fire on this first frame.</summary>
    public void Play()
    {
        if (Asset == null)
        {
            ReportOnce("\0asset", $"Timeline player on '{Name}' has no timeline to play");
            return;
        }
        resolvedFor = null;
        Resolve();
        generation++;
        time = 0f;
        playing = true;
        paused = false;
        fresh = true;
        Advance(0f);
    }

    public void Pause()
    {
        if (playing) paused = true;
    }

    public void Resume()
    {
        if (playing) paused = false;
    }

    /// <summary>Stops where it is; entities keep the activation they have now.</summary>
    public void Stop()
    {
        if (!playing) return;
        generation++;
        playing = false;
        paused = false;
        RaiseStopped(finished: false);
    }

    protected override void OnEnabled()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnDisabled()
    {
        // A player switched off mid-sequence leaves it; nothing would ever finish it otherwise.
        Stop();
    }

    protected override void Tick()
    {
        if (!playing || paused) return;
        Advance(UseRealTime ? Kiln.Time.UnscaledDeltaTime : Kiln.Time.DeltaTime);
    }

    void Advance(float dt)
    {
        if (Asset == null) { playing = false; return; }
        if (resolvedFor != Asset) Resolve();
        float from = time;
        float to = time + MathF.Max(0f, dt);
        bool inclusive = fresh;
        fresh = false;
        int gen = generation;
        if (to >= length)
        {
            time = length;
            FirePoints(from, length, inclusive, gen);
            if (gen != generation) return;
            if (Loop && length > 0f)
            {
                // One pass per frame at most: a long stall does not replay the sequence many times over.
                float rest = (to - length) % length;
                time = rest;
                FirePoints(0f, rest, true, gen);
                if (gen == generation) ApplyActivations();
                return;
            }
            time = length;
            ApplyActivations();
            playing = false;
            RaiseStopped(finished: true);
            return;
        }
        time = to;
        FirePoints(from, to, inclusive, gen);
        if (gen == generation) ApplyActivations();
    }

    void FirePoints(float from, float to, bool inclusive, int gen)
    {
        var tracks = Asset!.Tracks;
        for (int i = 0; i < tracks.Count && gen == generation; i++)
        {
            var track = tracks[i];
            if (track.Kind == TimelineTrackKind.Activation) continue;
            var clips = track.Clips;
            for (int k = 0; k < clips.Count && gen == generation; k++)
            {
                var c = clips[k];
                bool hit = (c.Start > from || (inclusive && c.Start >= from)) && c.Start <= to;
                if (!hit) continue;
                if (track.Kind == TimelineTrackKind.Animation) FireAnimation(i, track, c);
                else FireCallback(c);
            }
        }
    }

    void FireAnimation(int trackIndex, TimelineTrack track, TimelineClip clip)
    {
        var target = resolved[trackIndex];
        var animator = target == null || target.IsDestroyed ? null : target.GetInChildren<Animator>(includeInactive: true);
        if (animator == null)
        {
            ReportOnce("\0anim:" + track.Name, $"Timeline '{Asset!.Name}': track '{track.Name}' has no animator to drive");
            return;
        }
        if (!string.IsNullOrEmpty(clip.State)) animator.Play(clip.State);
        if (!string.IsNullOrEmpty(clip.Trigger)) animator.SetTrigger(clip.Trigger);
    }

    void FireCallback(TimelineClip clip)
    {
        var name = clip.Callback;
        if (string.IsNullOrEmpty(name)) return;
        try
        {
            if (callbacks.TryGetValue(name, out var handler)) handler();
            CallbackRaised?.Invoke(name);
        }
        catch (Exception ex) { Log.Exception($"Timeline '{Asset?.Name}' callback '{name}'", ex); }
    }

    void ApplyActivations()
    {
        var tracks = Asset!.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            if (track.Kind != TimelineTrackKind.Activation) continue;
            var target = resolved[i];
            if (target == null || target.IsDestroyed) continue;
            bool on = false;
            var clips = track.Clips;
            for (int k = 0; k < clips.Count; k++)
                if (time >= clips[k].Start && time < clips[k].End) { on = true; break; }
            if (target.ActiveSelf != on) target.SetActive(on);
        }
    }

    void Resolve()
    {
        var asset = Asset!;
        resolvedFor = asset;
        length = asset.Length;
        if (resolved.Length != asset.Tracks.Count) resolved = new Entity?[asset.Tracks.Count];
        for (int i = 0; i < asset.Tracks.Count; i++)
        {
            var track = asset.Tracks[i];
            Entity? e = null;
            if (bindings.TryGetValue(track.Name, out var bound)) e = bound;
            else if (!string.IsNullOrEmpty(track.Target))
                e = (Transform.Find(track.Target) ?? Transform.FindDeep(track.Target))?.Entity;
            if (e == null && track.Kind != TimelineTrackKind.Callback)
                ReportOnce("\0bind:" + track.Name, $"Timeline '{asset.Name}': track '{track.Name}' is bound to nothing (target '{track.Target}' not found under '{Name}')");
            resolved[i] = e;
        }
    }

    void RaiseStopped(bool finished)
    {
        try
        {
            if (finished) Finished?.Invoke(this);
            Stopped?.Invoke(this);
        }
        catch (Exception ex) { Log.Exception($"Timeline '{Asset?.Name}' end handler", ex); }
    }

    void ReportOnce(string key, string line)
    {
        reported ??= new HashSet<string>(StringComparer.Ordinal);
        if (reported.Add(key)) Log.Warning(line);
    }
}
