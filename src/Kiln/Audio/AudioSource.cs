namespace Kiln.Audio;

/// <summary>
/// Plays a clip in 2D: play, pause, stop, volume, pitch, loop, and one-shots on the side. The source keeps its own
/// play state and time (advanced in real time, times the pitch), so it behaves the same with or without a device.
/// </summary>
public sealed class AudioSource : Component
{
    AudioClip? clip;
    float volume = 1f, pitch = 1f;
    public bool Loop;
    public bool PlayOnEnable;
    public bool Mute;

    [NonCloned] AudioModule.Voice? voice;
    [NonCloned] bool playing, paused;
    [NonCloned] float time;
    [NonCloned] float appliedVolume = -1f, appliedPitch = -1f;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (clip == value) return;
            Stop();
            clip = value;
            // A pooled source changes clip on every play: its device voice is pointed at the new clip, not remade.
            if (value == null || (voice != null && voice.IsLoop != Loop)) DropVoice();
            else voice?.Retarget(value);
        }
    }

    /// <summary>Sets the clip by name from the library.</summary>
    public string ClipName { set => Clip = AudioLibrary.Get(value); }

    public float Volume { get => volume; set => volume = Math.Clamp(value, 0f, 1f); }
    public float Pitch { get => pitch; set => pitch = Math.Clamp(value, 0.05f, 4f); }

    public bool IsPlaying => playing && !paused;
    public bool IsPaused => paused;
    /// <summary>Seconds into the clip.</summary>
    public float Time => time;

    AudioModule? Module => AudioModule.For(Entity.Engine);

    protected override void OnEnabled()
    {
        Module?.Register(this);
        if (PlayOnEnable) Play();
    }

    protected override void OnDisabled()
    {
        Stop();
        Module?.Unregister(this);
    }

    protected override void OnDestroyed() => DropVoice();

    public void Play()
    {
        if (clip == null) { Log.Warning($"AudioSource on '{Name}' has no clip to play"); return; }
        if (!IsActiveAndEnabled) return;
        var m = Module;
        m?.Register(this);
        playing = true;
        paused = false;
        time = 0f;
        if (m == null || !m.HasDevice) return;
        if (voice != null && voice.IsLoop != Loop) DropVoice();
        else if (voice != null && voice.Clip != clip) voice.Retarget(clip);
        voice ??= m.CreateVoice(clip, Loop);
        voice?.Play(EffectiveVolume(m), pitch);
        appliedVolume = EffectiveVolume(m);
        appliedPitch = pitch;
    }

    public void Pause()
    {
        if (!playing || paused) return;
        paused = true;
        voice?.Pause();
    }

    public void UnPause()
    {
        if (!playing || !paused) return;
        paused = false;
        voice?.Resume();
    }

    public void Stop()
    {
        playing = false;
        paused = false;
        time = 0f;
        voice?.Stop();
    }

    /// <summary>Plays a clip once beside whatever this source plays, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        var m = Module;
        if (oneShot == null || m == null || Mute) return;
        m.PlayOneShot(oneShot, volume * volumeScale, pitch);
    }

    float EffectiveVolume(AudioModule m) => Mute ? 0f : volume * m.MasterVolume;

    internal void Advance(float dt)
    {
        if (!playing || paused || clip == null) return;
        time += dt * pitch;
        if (time >= clip.Length)
        {
            if (Loop && clip.Length > 0f) time %= clip.Length;
            else { playing = false; time = 0f; }
        }
        var m = Module;
        if (voice != null && m != null)
        {
            float v = EffectiveVolume(m);
            if (v != appliedVolume || pitch != appliedPitch)
            {
                voice.SetVolumePitch(v, pitch);
                appliedVolume = v;
                appliedPitch = pitch;
            }
        }
    }

    void DropVoice()
    {
        if (voice == null) return;
        Module?.Release(voice);
        voice = null;
    }
}
