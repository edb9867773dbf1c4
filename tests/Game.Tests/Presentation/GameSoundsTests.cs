/*
 * Checks the game's generated audio by reading the raw 16-bit samples of its clips, and checks
 * that the sound asset refers to clips that exist. Clips have to be registered through
 * GameSounds.Register before the library can be asked for them, which the Clip helper does on each
 * call. The limits are fractions of full scale, 32767.
 */
using Kiln.Audio;

namespace Game.Tests.Presentation;

public class GameSoundsTests
{
    public static TheoryData<string> Effects()
    {
        var data = new TheoryData<string>();
        foreach (var n in GameSounds.EffectNames) data.Add(n);
        return data;
    }

    static AudioClip Clip(string name)
    {
        GameSounds.Register();
        var clip = AudioLibrary.Get(name);
        Assert.NotNull(clip);
        return clip!;
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Every_effect_is_short_audible_unclipped_and_starts_and_ends_at_silence_without_offset(string name)
    {
        var s = Clip(name).Samples;
        Assert.InRange(s.Length / (float)AudioSynth.SampleRate, 0.03f, 2f);
        int peak = 0;
        double mean = 0;
        // The cast to int comes before Math.Abs because the absolute value of the lowest short,
        // -32768, doesn't fit a short and would throw.
        foreach (var v in s) { peak = Math.Max(peak, Math.Abs((int)v)); mean += v; }
        mean /= s.Length;
        Assert.True(peak > 3000, $"'{name}' is nearly silent (peak {peak})");
        Assert.True(peak <= 0.9 * 32767, $"'{name}' peaks at {peak / 32767.0:0.00} of full scale");
        Assert.True(Math.Abs(mean) < 0.003 * 32767, $"'{name}' has an offset of {mean / 32767.0:0.0000}");
        // No click at either end: silence at the edge, and a ramp (not a jump) over the first and last millisecond.
        Assert.Equal(0, s[0]);
        Assert.True(Math.Abs((int)s[^1]) <= 16, $"'{name}' ends at {s[^1]}");
        // A thousandth of the sample rate is the number of samples in one millisecond.
        int edge = AudioSynth.SampleRate / 1000;
        for (int i = 1; i < edge; i++)
        {
            Assert.True(Math.Abs(s[i] - s[i - 1]) < 0.2 * 32767, $"'{name}' jumps at sample {i}");
            // Indexing from the back walks the last millisecond. The limit here is a quarter of
            // the one at the start, so an attack may be steep but the tail must fade gently.
            Assert.True(Math.Abs(s[^i] - s[^(i + 1)]) < 0.05 * 32767, $"'{name}' jumps {i} samples before its end");
        }
    }

    [Fact]
    public void The_music_is_a_long_loop_without_a_seam_or_clipping_made_once()
    {
        var music = Clip(GameMusic.Name);
        Assert.InRange(music.Length, 20f, 30f);
        // Asking again must give the same clip object, which shows the track isn't generated a
        // second time.
        Assert.Same(music, AudioLibrary.Get(GameMusic.Name));
        var s = music.Samples;
        var steps = new int[s.Length - 1];
        int peak = 0;
        for (int i = 1; i < s.Length; i++) { steps[i - 1] = Math.Abs(s[i] - s[i - 1]); peak = Math.Max(peak, Math.Abs((int)s[i])); }
        Array.Sort(steps);
        int p99 = steps[(int)(steps.Length * 0.99)];
        // The step from the last sample back to the first is compared with the track's own steps,
        // sorted by size. A seam no larger than the 99th percentile doesn't stand out from the
        // music around it.
        Assert.True(Math.Abs(s[0] - s[^1]) <= p99, $"the loop point jumps {Math.Abs(s[0] - s[^1])}, more than 99 % of the steps inside ({p99})");
        Assert.True(peak < 32000, $"peak {peak}");
        Assert.True(peak > 8000, $"peak {peak}");
    }

    [Fact]
    public void Every_entry_of_the_sound_asset_names_a_clip_the_game_makes()
    {
        GameSounds.Register();
        var sounds = SO_GameSoundData.Instance!;
        foreach (var entry in sounds.Entries())
        {
            Assert.True(AudioLibrary.Has(entry._sound), $"no clip '{entry._sound}'");
            foreach (var n in entry._randomSounds) Assert.True(AudioLibrary.Has(n), $"no clip '{n}'");
            Assert.InRange(entry._volume, 0.05f, 1f);
            // A pattern of -1 stands for no haptic; the others must lie in 0 to 8.
            Assert.InRange(entry.pattern, -1, 8);
        }
    }
}
