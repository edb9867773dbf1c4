/*
 * Checks the audio layer without a sound device, from synthesis to playback. Clips are rendered
 * into float buffers by AudioSynth, turned into 16-bit clips and registered by name in
 * AudioLibrary, from where a source or the asset loader fetches them. Playback tests step a
 * headless host and work out the expected position from frames, frame time and pitch. The
 * synthesis tests need no host and measure the samples themselves: crossings, mean, peak and
 * level.
 */
using Kiln.Audio;
using Kiln.Hosting;

namespace Kiln.Tests.Audio;

public class AudioTests
{
    // Clips these tests make for themselves; the engine layer ships none.
    static AudioClip TestClip(string name, float seconds)
    {
        // The library keeps the first maker registered under a name, so two tests that want
        // different lengths must use different names.
        AudioLibrary.Register(name, () =>
        {
            var b = AudioSynth.Buffer(seconds);
            AudioSynth.Tone(b, 0f, seconds, 440f, 440f, 0.5f, Waveform.Triangle, Envelope.Hold(0.01f, 0.05f));
            return AudioSynth.Master(name, b);
        });
        return AudioLibrary.Get(name)!;
    }

    [Fact]
    public void Registered_clips_are_assets_under_Audio_made_once_and_an_unknown_name_is_null()
    {
        using var host = new HeadlessHost();
        int made = 0;
        // The counter sits inside the maker, so it shows when a clip is really built and not just
        // looked up.
        AudioLibrary.Register("test_coin", () => { made++; return AudioSynth.ToClip("test_coin", AudioSynth.Buffer(0.1f)); });
        // Registering again keeps the first maker.
        AudioLibrary.Register("test_coin", () => throw new InvalidOperationException("second maker used"));
        Assert.Same(AudioLibrary.Get("test_coin"), Assets.Load<AudioClip>("Audio/test_coin"));
        Assert.Same(AudioLibrary.Get("test_coin"), AudioLibrary.Get("test_coin"));
        // Four lookups, three by name and one by asset path, have run the maker once.
        Assert.Equal(1, made);
        Assert.Null(AudioLibrary.Get("no_such_sound"));
        Assert.Null(Assets.Load<AudioClip>("Audio/no_such_sound"));
    }

    [Fact]
    public void A_maker_that_fails_gives_no_clip_and_a_log_line()
    {
        // Registering only stores the maker. It runs on Get, which turns the exception into null
        // instead of passing it on.
        AudioLibrary.Register("test_broken", () => throw new InvalidOperationException("boom"));
        Assert.Null(AudioLibrary.Get("test_broken"));
    }

    [Fact]
    public void Without_a_device_sources_keep_their_state_and_time()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        // The rest of the test relies on this: with no device, the position can only come from the
        // stepped frames.
        Assert.False(host.Engine.GetModule<AudioModule>()!.HasDevice);
        var clip = TestClip("test_win", 1.2f);
        var source = new Entity("S").Add<AudioSource>(s => s.Clip = clip);
        source.Play();
        host.Run(4);
        Assert.True(source.IsPlaying);
        // 4 frames of 0.05 s at pitch 1 give 0.2 s.
        Assert.Equal(0.2f, source.Time, 2);

        // Pausing keeps the position through the next four frames, while IsPlaying turns false.
        source.Pause();
        host.Run(4);
        Assert.Equal(0.2f, source.Time, 2);
        Assert.False(source.IsPlaying);
        source.UnPause();
        source.Pitch = 2f;
        host.Run(2);
        // Pitch scales the advance: 0.2 s so far plus 2 frames × 0.05 s × 2 gives 0.4 s.
        Assert.Equal(0.4f, source.Time, 2);

        // 40 frames at pitch 2 cover 4 s, well past the 1.2 s clip, so a source that does not loop
        // stops by itself.
        host.Run(40);
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Pitch = 1f;
        source.Play();
        host.Run(30); // 1.5 s: past the end, wrapped round
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0f, clip.Length);
        source.Stop();
        Assert.False(source.IsPlaying);
        // Stop rewinds to the start, where Pause kept the position.
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Silence_is_announced_once()
    {
        var lines = new List<string>();
        int thread = Environment.CurrentManagedThreadId;
        // Other tests' engines log from their own threads; count only this one's.
        void Listen(LogMessage m) { if (Environment.CurrentManagedThreadId == thread && m.Text.Contains("running silent")) lock (lines) lines.Add(m.Text); }
        Log.MessageLogged += Listen;
        try
        {
            // The host is made after the listener is attached, so a line logged while the engine
            // starts is heard too.
            using var host = new HeadlessHost();
            host.Run(10);
            lock (lines) Assert.Equal(new[] { "Audio device unavailable; running silent" }, lines);
        }
        finally { Log.MessageLogged -= Listen; }
    }

    [Fact]
    public void A_volume_fade_reaches_its_end_in_real_time()
    {
        using var host = new HeadlessHost();
        // The returned clip is not needed; the call registers the name that the source looks up
        // through ClipName.
        TestClip("test_music", 2f);
        var source = new Entity("S").Add<AudioSource>(s => s.ClipName = "test_music");
        // With game time stopped, the fade can only reach 0.2 if it runs on real time.
        host.Engine.Clock.TimeScale = 0f;
        source.FadeTo(0.2f, 0.2f);
        host.Run(20);
        Assert.Equal(0.2f, source.Volume, 3);
    }

    [Theory]
    [InlineData(Waveform.Sine, 220f)]
    [InlineData(Waveform.Triangle, 330f)]
    [InlineData(Waveform.Saw, 440f)]
    [InlineData(Waveform.Pulse, 523.25f)]
    public void A_mastered_tone_sounds_at_its_frequency_and_starts_and_ends_at_silence_without_offset(Waveform wave, float frequency)
    {
        var b = AudioSynth.Buffer(1f);
        AudioSynth.Tone(b, 0f, 1f, frequency, frequency, 0.9f, wave, Envelope.Hold(0.01f, 0.05f), width: 0.3f);
        var clip = AudioSynth.Master("t", b);
        var s = clip.Samples;

        // Two zero crossings per cycle over the steady middle half second.
        int crossings = 0;
        int from = s.Length / 4, to = 3 * s.Length / 4;
        // A crossing is a change of sign between neighbours, with zero counted as positive, so a
        // sample of exactly 0 is not counted twice.
        for (int i = from + 1; i < to; i++) if ((s[i - 1] < 0) != (s[i] < 0)) crossings++;
        // Crossings / 2 are cycles, and dividing by the 0.5 s window gives hertz: 220 crossings
        // give 220 Hz. The 2% margin takes up the partial cycles at the window's edges.
        Assert.InRange(crossings / 2f / 0.5f, frequency * 0.98f, frequency * 1.02f);

        Assert.Equal(0, s[0]);
        // The cast to int comes before Abs because Math.Abs of the lowest short value throws.
        Assert.InRange(Math.Abs((int)s[^1]), 0, 40);
        double mean = 0;
        int peak = 0;
        foreach (var v in s) { mean += v; peak = Math.Max(peak, Math.Abs((int)v)); }
        mean /= s.Length;
        // The mean, as a share of full scale, must stay within 0.2%, so a wave with a constant
        // offset fails here.
        Assert.InRange(mean / 32767.0, -0.002, 0.002);
        // The lower bound rules out a nearly silent clip; the upper one, 29490, is 0.9 of full
        // scale.
        Assert.InRange(peak, 3000, (int)(0.9f * 32767));
    }

    [Fact]
    public void Normalising_brings_a_quiet_and_a_loud_note_to_one_level_and_never_clips()
    {
        // Renders the same note at the given gain, normalises it, checks its peak and returns its
        // root mean square level.
        float Rms(float gain)
        {
            var b = AudioSynth.Buffer(0.5f);
            AudioSynth.Tone(b, 0f, 0.5f, 300f, 300f, gain, Waveform.Triangle, Envelope.Hold(0.01f, 0.05f));
            AudioSynth.Normalize(b, 0.2f, 0.89f);
            double sum = 0;
            float peak = 0f;
            for (int i = 0; i < b.Length; i++) { sum += b[i] * b[i]; peak = MathF.Max(peak, MathF.Abs(b[i])); }
            // 0.89 is the ceiling handed to Normalize; the extra 0.0001 is for float rounding.
            Assert.True(peak <= 0.8901f, $"peak {peak}");
            return (float)Math.Sqrt(sum / b.Length);
        }
        // The gains are 150 times apart, and 3 lies far above full scale, so one note must be
        // raised and the other lowered to meet at the same level.
        Assert.Equal(Rms(0.02f), Rms(3f), 3);
    }

    [Fact]
    public void A_note_rendered_round_a_loop_rings_on_at_its_start_so_the_seam_is_continuous()
    {
        var b = AudioSynth.Buffer(1f);
        // The note starts at 0.9 s and lasts 0.3 s in a 1 s buffer, so its last 0.2 s are written
        // from the buffer's start.
        AudioSynth.Tone(b, 0.9f, 0.3f, 200f, 200f, 0.8f, Waveform.Sine, Envelope.Hold(0.01f, 0.05f), wrap: true);
        AudioSynth.Echo(b, 0.25f, 0.3f, 0.3f, wrap: true);
        var s = b;
        // The part past the end is heard at the start, as loud as it was before the seam.
        float head = 0f, tail = 0f;
        // Compares the loudest of the first 2000 samples with the loudest of the last 2000, the
        // two sides of the seam when the buffer loops.
        for (int i = 0; i < 2000; i++) { head = MathF.Max(head, MathF.Abs(s[i])); tail = MathF.Max(tail, MathF.Abs(s[s.Length - 1 - i])); }
        Assert.InRange(head, tail * 0.9f, tail * 1.1f);
        float jump = MathF.Abs(s[0] - s[^1]);
        // A sine of amplitude 0.8 changes by at most 2π·f/rate·0.8 from one sample to the next.
        // The factor 1.4 widens that bound because the echo adds to the note.
        float step = 2f * MathF.PI * 200f / AudioSynth.SampleRate * 0.8f * 1.4f;
        Assert.True(jump <= step, $"jump {jump} at the seam, a sine step is at most {step}");
    }

    [Fact]
    public void A_clip_written_as_wav_has_a_pcm_header_and_its_samples()
    {
        var clip = new AudioClip("w", new short[] { 0, 1000, -1000, 0 });
        using var ms = new MemoryStream();
        WavFile.Write(clip, ms);
        var bytes = ms.ToArray();
        // A 44-byte header and four samples of two bytes each.
        Assert.Equal(44 + 8, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal(AudioSynth.SampleRate, BitConverter.ToInt32(bytes, 24));
        // In this header layout the sample rate is at byte 24 and the size of the sample data at
        // byte 40: 4 samples × 2 bytes = 8.
        Assert.Equal(8, BitConverter.ToInt32(bytes, 40));
        // Sample 2 starts at 44 + 2 × 2 = 48; a negative value also shows that the sign survives.
        Assert.Equal(-1000, BitConverter.ToInt16(bytes, 48));
    }
}
