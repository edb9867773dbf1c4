using Kiln.Audio;
using Kiln.Hosting;

namespace Kiln.Tests.Audio;

public class AudioTests
{
    [Fact]
    public void Every_named_clip_is_synthesised_with_sound_in_it_and_the_music_is_a_long_loop()
    {
        foreach (var name in AudioSynth.EffectNames)
        {
            var clip = AudioLibrary.Get(name);
            Assert.NotNull(clip);
            Assert.InRange(clip!.Length, 0.03f, 2f);
            int peak = 0;
            foreach (var s in clip.Samples) peak = Math.Max(peak, Math.Abs((int)s));
            Assert.True(peak > 3000, $"'{name}' is nearly silent (peak {peak})");
        }
        var music = AudioLibrary.Get(AudioSynth.MusicName)!;
        Assert.InRange(music.Length, 20f, 30f);
        Assert.Same(music, AudioLibrary.Get(AudioSynth.MusicName));
    }

    [Fact]
    public void Clips_are_assets_under_Audio_and_an_unknown_name_is_null()
    {
        using var host = new HeadlessHost();
        Assert.Same(AudioLibrary.Get("coin"), Assets.Load<AudioClip>("Audio/coin"));
        Assert.Null(AudioLibrary.Get("no_such_sound"));
    }

    [Fact]
    public void Without_a_device_sources_keep_their_state_and_time()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        Assert.False(host.Engine.GetModule<AudioModule>()!.HasDevice);
        var clip = AudioLibrary.Get("win")!; // about 1.2 s
        var source = new Entity("S").Add<AudioSource>(s => s.Clip = clip);
        source.Play();
        host.Run(4);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.2f, source.Time, 2);

        source.Pause();
        host.Run(4);
        Assert.Equal(0.2f, source.Time, 2);
        Assert.False(source.IsPlaying);
        source.UnPause();
        source.Pitch = 2f;
        host.Run(2);
        Assert.Equal(0.4f, source.Time, 2);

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
        var source = new Entity("S").Add<AudioSource>(s => s.ClipName = "music");
        host.Engine.Clock.TimeScale = 0f;
        source.FadeTo(0.2f, 0.2f);
        host.Run(20);
        Assert.Equal(0.2f, source.Volume, 3);
    }
}
