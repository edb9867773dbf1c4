using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kiln.Audio;

/// <summary>
/// Plays audio sources. Every host has it; the window host opens raylib's audio device. Without a device (headless,
/// or the device failed) it runs silent, says so once in the log, and sources still keep their state and time.
/// Non-looping sounds use cheap aliases of one loaded sound per clip; looping ones stream so the loop is seamless.
/// </summary>
public sealed class AudioModule : EngineModule
{
    readonly List<AudioSource> sources = new();
    readonly List<Voice> oneShots = new();
    readonly List<Voice> allVoices = new();
    bool device, ownsDevice, announced;
    int nextOneShot;
    const int OneShotVoices = 12;

    public override int Order => 150;

    /// <summary>True while sound really comes out.</summary>
    public bool HasDevice => device;

    /// <summary>Scales every source; 0 mutes.</summary>
    public float MasterVolume { get; set; } = 1f;

    public static AudioModule? For(Engine? engine) => engine?.GetModule<AudioModule>();

    /// <summary>Opens the audio device (window hosts). False, and silence, when it cannot be had.</summary>
    public bool OpenDevice()
    {
        if (device) return true;
        try
        {
            if (!Raylib.IsAudioDeviceReady())
            {
                // Without a sound card the native audio layers print dozens of lines; they go to our log instead.
                Kiln.Platform.Desktop.NativeLogs.Install();
                Raylib.InitAudioDevice();
                ownsDevice = true;
            }
            device = Raylib.IsAudioDeviceReady();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            device = false;
        }
        if (!device) AnnounceSilence();
        else AudioLibrary.WarmInBackground();
        return device;
    }

    void AnnounceSilence()
    {
        if (announced) return;
        announced = true;
        Log.Info("Audio device unavailable; running silent");
    }

    internal void Register(AudioSource s) { if (!sources.Contains(s)) sources.Add(s); }
    internal void Unregister(AudioSource s) => sources.Remove(s);

    protected internal override void FrameStart()
    {
        if (!device) AnnounceSilence();
    }

    protected internal override void LateFrame()
    {
        float dt = Engine.Clock.UnscaledDeltaTime;
        for (int i = sources.Count - 1; i >= 0; i--)
        {
            if (i >= sources.Count) continue;
            var s = sources[i];
            if (s.IsDestroyed) { sources.RemoveAt(i); continue; }
            s.Advance(dt);
        }
        if (!device) return;
        for (int i = 0; i < allVoices.Count; i++) allVoices[i].Pump();
    }

    /// <summary>Fire and forget: plays a clip on one of a few rotating voices (the oldest is cut when all are busy).</summary>
    public void PlayOneShot(AudioClip? clip, float volume = 1f, float pitch = 1f)
    {
        if (clip == null || !device) return;
        if (oneShots.Count < OneShotVoices)
        {
            var v = CreateVoice(clip, loop: false);
            if (v == null) return;
            oneShots.Add(v);
        }
        var voice = oneShots[nextOneShot];
        nextOneShot = (nextOneShot + 1) % OneShotVoices;
        if (voice.Clip != clip) voice.Retarget(clip);
        voice.Play(volume * MasterVolume, pitch);
    }

    internal Voice? CreateVoice(AudioClip clip, bool loop)
    {
        if (!device) return null;
        try
        {
            var v = new Voice(this, clip, loop);
            allVoices.Add(v);
            return v;
        }
        catch (Exception ex)
        {
            Log.Exception($"Audio voice for '{clip.Name}'", ex);
            return null;
        }
    }

    internal void Release(Voice v)
    {
        allVoices.Remove(v);
        v.Dispose();
    }

    protected internal override void Shutdown()
    {
        foreach (var v in allVoices) v.Dispose();
        allVoices.Clear();
        oneShots.Clear();
        if (!device) return;
        foreach (var clip in ClipsWithSounds) Raylib.UnloadSound((Sound)clip.DeviceSound!);
        ClipsWithSounds.Clear();
        if (ownsDevice) Raylib.CloseAudioDevice();
        device = false;
    }

    readonly List<AudioClip> ClipsWithSounds = new();

    internal unsafe Sound SoundOf(AudioClip clip)
    {
        if (clip.DeviceSound is Sound s) return s;
        fixed (short* data = clip.Samples)
        {
            var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            s = Raylib.LoadSoundFromWave(wave);
        }
        clip.DeviceSound = s;
        ClipsWithSounds.Add(clip);
        return s;
    }

    /// <summary>One playing thing on the device: a sound alias, or a stream for loops.</summary>
    internal sealed class Voice : IDisposable
    {
        const int Chunk = 4096;
        readonly AudioModule module;
        readonly bool loop;
        Sound alias;
        AudioStream stream;
        bool hasAlias, hasStream, streaming;
        int cursor;
        short[]? chunk;

        public AudioClip Clip { get; private set; }
        public bool IsLoop => loop;

        public Voice(AudioModule module, AudioClip clip, bool loop)
        {
            this.module = module;
            this.loop = loop;
            Clip = clip;
            Create();
        }

        void Create()
        {
            if (loop)
            {
                // Sub-buffers of one chunk each: a device whose own period is shorter would refuse a whole chunk.
                Raylib.SetAudioStreamBufferSizeDefault(Chunk);
                stream = Raylib.LoadAudioStream((uint)Clip.SampleRate, 16, 1);
                hasStream = true;
                chunk ??= new short[Chunk];
            }
            else
            {
                alias = Raylib.LoadSoundAlias(module.SoundOf(Clip));
                hasAlias = true;
            }
        }

        public void Retarget(AudioClip clip)
        {
            Dispose();
            Clip = clip;
            Create();
        }

        public void Play(float volume, float pitch)
        {
            if (hasAlias)
            {
                Raylib.StopSound(alias);
                Raylib.SetSoundVolume(alias, volume);
                Raylib.SetSoundPitch(alias, pitch);
                Raylib.PlaySound(alias);
            }
            else if (hasStream)
            {
                Raylib.StopAudioStream(stream);
                cursor = 0;
                Raylib.SetAudioStreamVolume(stream, volume);
                Raylib.SetAudioStreamPitch(stream, pitch);
                streaming = true;
                Pump();
                Raylib.PlayAudioStream(stream);
            }
        }

        public void SetVolumePitch(float volume, float pitch)
        {
            if (hasAlias) { Raylib.SetSoundVolume(alias, volume); Raylib.SetSoundPitch(alias, pitch); }
            else if (hasStream) { Raylib.SetAudioStreamVolume(stream, volume); Raylib.SetAudioStreamPitch(stream, pitch); }
        }

        public void Pause()
        {
            if (hasAlias) Raylib.PauseSound(alias);
            else if (hasStream) Raylib.PauseAudioStream(stream);
        }

        public void Resume()
        {
            if (hasAlias) Raylib.ResumeSound(alias);
            else if (hasStream) Raylib.ResumeAudioStream(stream);
        }

        public void Stop()
        {
            if (hasAlias) Raylib.StopSound(alias);
            else if (hasStream) { Raylib.StopAudioStream(stream); streaming = false; }
        }

        /// <summary>Keeps a looping stream fed.</summary>
        public unsafe void Pump()
        {
            if (!hasStream || !streaming) return;
            var src = Clip.Samples;
            var chunk = this.chunk;
            if (src.Length == 0 || chunk == null) return;
            // A stream has two sub-buffers, so two chunks fill it; a refused write must not spin the frame forever.
            for (int fill = 0; fill < 2 && Raylib.IsAudioStreamProcessed(stream); fill++)
            {
                for (int i = 0; i < Chunk; i++)
                {
                    chunk[i] = src[cursor];
                    if (++cursor >= src.Length) cursor = 0;
                }
                fixed (short* p = chunk) Raylib.UpdateAudioStream(stream, p, Chunk);
            }
        }

        public void Dispose()
        {
            if (hasAlias) { Raylib.StopSound(alias); Raylib.UnloadSoundAlias(alias); hasAlias = false; }
            if (hasStream) { Raylib.StopAudioStream(stream); Raylib.UnloadAudioStream(stream); hasStream = false; }
            streaming = false;
        }
    }
}
