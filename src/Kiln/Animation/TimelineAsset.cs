namespace Kiln.Animation;

/// <summary>
/// An authored sequence: tracks of activation, animation and callback clips over time. Built in code with
/// the helpers or read from a JSON asset (<c>Assets.Load&lt;TimelineAsset&gt;("timelines/name")</c>).
/// </summary>
public sealed class TimelineAsset : IAssetLoaded
{
    public string Name = "Timeline";
    /// <summary>Length in seconds; 0 or less means "up to the end of the last clip".</summary>
    public float Duration;
    public List<TimelineTrack> Tracks = new();

    /// <summary>The duration played: <see cref="Duration"/> when set, otherwise the end of the last clip.</summary>
    public float Length
    {
        get
        {
            if (Duration > 0f) return Duration;
            float end = 0f;
            foreach (var t in Tracks)
                foreach (var c in t.Clips)
                    end = MathF.Max(end, c.End);
            return end;
        }
    }

    public TimelineTrack Track(string name, TimelineTrackKind kind, string? target = null)
    {
        foreach (var t in Tracks)
            if (t.Name == name && t.Kind == kind) return t;
        var track = new TimelineTrack { Name = name, Kind = kind, Target = target ?? name };
        Tracks.Add(track);
        return track;
    }

    /// <summary>Shows <paramref name="track"/>'s entity from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public TimelineAsset Activation(string track, float start, float end)
    {
        Track(track, TimelineTrackKind.Activation).Clips.Add(new TimelineClip { Start = start, Duration = MathF.Max(0f, end - start) });
        return this;
    }

    public TimelineAsset AnimationTrigger(string track, float at, string trigger)
    {
        Track(track, TimelineTrackKind.Animation).Clips.Add(new TimelineClip { Start = at, Trigger = trigger });
        return this;
    }

    public TimelineAsset AnimationState(string track, float at, string state)
    {
        Track(track, TimelineTrackKind.Animation).Clips.Add(new TimelineClip { Start = at, State = state });
        return this;
    }

    public TimelineAsset Callback(float at, string name, string track = "Callbacks")
    {
        Track(track, TimelineTrackKind.Callback).Clips.Add(new TimelineClip { Start = at, Callback = name });
        return this;
    }

    /// <summary>Fixes what can be fixed (negative times, missing lists) and logs what cannot be played.</summary>
    public void Validate()
    {
        Tracks ??= new List<TimelineTrack>();
        for (int i = Tracks.Count - 1; i >= 0; i--)
        {
            var t = Tracks[i];
            if (t == null) { Tracks.RemoveAt(i); continue; }
            t.Name ??= "";
            t.Clips ??= new List<TimelineClip>();
            for (int k = t.Clips.Count - 1; k >= 0; k--)
            {
                var c = t.Clips[k];
                if (c == null) { t.Clips.RemoveAt(k); continue; }
                if (!float.IsFinite(c.Start) || c.Start < 0f || !float.IsFinite(c.Duration) || c.Duration < 0f)
                {
                    Log.Warning($"Timeline '{Name}', track '{t.Name}': clip at {c.Start} s for {c.Duration} s has bad times; clamped");
                    c.Start = float.IsFinite(c.Start) ? MathF.Max(0f, c.Start) : 0f;
                    c.Duration = float.IsFinite(c.Duration) ? MathF.Max(0f, c.Duration) : 0f;
                }
                if (t.Kind == TimelineTrackKind.Animation && string.IsNullOrEmpty(c.Trigger) && string.IsNullOrEmpty(c.State))
                    Log.Warning($"Timeline '{Name}', track '{t.Name}': animation clip at {c.Start} s names neither a trigger nor a state");
                if (t.Kind == TimelineTrackKind.Callback && string.IsNullOrEmpty(c.Callback))
                    Log.Warning($"Timeline '{Name}', track '{t.Name}': callback clip at {c.Start} s has no callback name");
            }
        }
    }

    void IAssetLoaded.OnLoaded(string path)
    {
        if (string.IsNullOrEmpty(Name) || Name == "Timeline") Name = path;
        Validate();
    }
}
