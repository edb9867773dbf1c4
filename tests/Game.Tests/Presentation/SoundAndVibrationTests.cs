/*
 * Checks the sound and vibration service: stored switches, effect sources, music fades and
 * ducking, haptic spacing, and the UI components that click through it. SoundRig gives a test its
 * own headless engine and data folder, and records what the service was asked for apart from what
 * it really started. Tests act on the service, advance the host by frames or seconds, and then
 * read the recordings or the audio sources. The service is found through the current engine, so
 * the rig makes its engine current whenever its Sound is read. Fades and haptic spacing run in
 * real time, which several tests prove by holding a pause.
 */
using Kiln;
using Kiln.Audio;
using Kiln.Hosting;
using Kiln.Platform;
using Kiln.UI;

namespace Game.Tests.Presentation;

/// <summary>A rumble backend that remembers what it was asked to play.</summary>
sealed class FakeHaptics : IHaptics
{
    public readonly List<HapticPreset> Played = new();
    /// <summary>
    /// Reporting that rumble is possible lets the service's requests through to Play, where they
    /// are recorded.
    /// </summary>
    public bool CanRumble => true;
    public void Play(HapticPreset preset) => Played.Add(preset);
}

/// <summary>A headless engine on its own data folder, with the sound service and a fake rumble.</summary>
sealed class SoundRig : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly FakeHaptics Haptics = new();
    /// <summary>
    /// Filled when an effect really begins to play, with its final volume and pitch. With sound off
    /// or a missing clip nothing is added here.
    /// </summary>
    public readonly List<(AudioClip clip, float volume, float pitch)> Started = new();
    /// <summary>
    /// Filled when a sound entry is asked for, even if sound is off or its clip doesn't exist.
    /// </summary>
    public readonly List<(SoundData data, float pitch)> Requested = new();
    /// <summary>
    /// True when the rig made up its own folder, which it then deletes on disposal. A folder passed
    /// in belongs to the caller and is left alone, so a second rig can open it.
    /// </summary>
    readonly bool ownsData;

    public SoundRig(string? dataPath = null, string? storedSetting = null, float frameTime = 0.02f, bool record = true)
    {
        ownsData = dataPath == null;
        dataPath ??= Path.Combine(Path.GetTempPath(), "bh-sound-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(seed: 3, frameTime: frameTime, dataPath: dataPath);
        Host.Engine.MakeCurrent();
        // The stored setting has to be written before Sound is first read, as the service takes
        // its switches from it.
        if (storedSetting != null) Host.Engine.Prefs.SetString(SoundAndVibration.SETTING_SAVE_ID, storedSetting);
        // Without recording, neither the fake rumble nor the listeners are added, and the service
        // isn't touched yet. A test can then look at the preferences before the service first
        // writes to them.
        if (!record) return;
        Host.Engine.Services.Add<IHaptics>(Haptics);
        Sound.OnEffectStarted += (c, v, p) => Started.Add((c, v, p));
        Sound.OnSoundRequested += (d, p) => Requested.Add((d, p));
    }

    /// <summary>The sound service of this rig's game, whichever engine was current before.</summary>
    public SoundAndVibration Sound
    {
        get
        {
            Host.Engine.MakeCurrent();
            return SoundAndVibration.Instance;
        }
    }
    public string DataPath => Host.DataPath;
    /// <summary>
    /// Null means the key was never written, which is different from a stored empty string.
    /// </summary>
    public string? Stored => Host.Engine.Prefs.Has(SoundAndVibration.SETTING_SAVE_ID) ? Host.Engine.Prefs.GetString(SoundAndVibration.SETTING_SAVE_ID) : null;
    /// <summary>
    /// Rounding matters because a float division can land just under a whole number: 0.1 s at 0.02
    /// s a frame must give 5 frames, and a plain cast could cut it to 4.
    /// </summary>
    public void Seconds(float s) => Host.Run((int)MathF.Round(s / Host.FrameTime));

    /// <summary>
    /// The defaults make an entry without pitch spread, haptic or random clips, so a test spells
    /// out just the part it is about.
    /// </summary>
    public static SoundData Entry(string sound, float volume = 1f, float randomPitch = 0f, int pattern = -1, params string[] random) =>
        new() { _sound = sound, _volume = volume, _randomPitch = randomPitch, pattern = pattern, _randomSounds = random.ToList() };

    public void Dispose()
    {
        // Preferences are flushed before the host goes, so that a second rig on the same folder
        // finds them.
        Host.Engine.Prefs.Flush();
        Host.Dispose();
        if (!ownsData) return;
        // A folder that can't be deleted because a file is still in use is left behind and doesn't
        // fail the test.
        try { Directory.Delete(DataPath, true); } catch (IOException) { }
    }
}

public class SoundAndVibrationTests
{
    /// <summary>
    /// Compared as text with the stored record, so the order of the fields and the lack of spaces
    /// count too.
    /// </summary>
    const string AllOn = "{\"IsSoundOn\":true,\"IsVibrationOn\":true,\"IsMusicOn\":true}";

    [Fact]
    public void A_first_start_writes_every_switch_on_in_the_stored_form()
    {
        using var rig = new SoundRig(record: false);
        // The key is absent until the service is first used; reading the setting then writes the
        // default record.
        Assert.Null(rig.Stored);
        var setting = rig.Sound.GetUserSetting();
        Assert.True(setting.IsSoundOn && setting.IsMusicOn && setting.IsVibrationOn);
        Assert.Equal(AllOn, rig.Stored);
    }

    [Theory]
    [InlineData("sound", "{\"IsSoundOn\":false,\"IsVibrationOn\":true,\"IsMusicOn\":true}")]
    [InlineData("music", "{\"IsSoundOn\":true,\"IsVibrationOn\":true,\"IsMusicOn\":false}")]
    [InlineData("vibration", "{\"IsSoundOn\":true,\"IsVibrationOn\":false,\"IsMusicOn\":true}")]
    public void A_switch_is_stored_at_once_raises_its_notification_and_survives_a_restart(string which, string stored)
    {
        // The folder is chosen here and handed to both rigs, so it outlives the first one and the
        // second start reads what the first one stored.
        var data = Path.Combine(Path.GetTempPath(), "bh-sound-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var rig = new SoundRig(data))
            {
                var told = new List<string>();
                rig.Sound.OnSoundToggled += on => told.Add("sound " + on);
                rig.Sound.OnMusicToggled += on => told.Add("music " + on);
                rig.Sound.OnVibrationToggled += on => told.Add("vibration " + on);
                Switch(rig.Sound, which, false);
                // The whole list is compared, so a switch that also raised another switch's
                // notification, or its own twice, would fail.
                Assert.Equal(new[] { which + " False" }, told);
                // Checked before a frame has run, which shows the record is written during the
                // call.
                Assert.Equal(stored, rig.Stored);
                rig.Host.Run(1);
            }
            using (var again = new SoundRig(data))
            {
                var s = again.Sound.GetUserSetting();
                Assert.Equal(which != "sound", s.IsSoundOn);
                Assert.Equal(which != "music", s.IsMusicOn);
                Assert.Equal(which != "vibration", s.IsVibrationOn);
                Switch(again.Sound, which, true);
                Assert.Equal(AllOn, again.Stored);
            }
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
    }

    /// <summary>
    /// A name other than sound or music is taken as vibration.
    /// </summary>
    static void Switch(SoundAndVibration s, string which, bool on)
    {
        if (which == "sound") s.SwitchAudioSetting(on);
        else if (which == "music") s.SwitchMusicSetting(on);
        else s.SwitchVibrationSetting(on);
    }

    /// <summary>
    /// A field that is missing counts as on, while the text "False" and the number 0 are read as
    /// off, and unknown fields are ignored. Text that isn't a record, or a value such as "maybe",
    /// turns the whole record to all on with a warning. A blank record gives all on as well, but
    /// without the warning.
    /// </summary>
    [Theory]
    [InlineData("{\"IsSoundOn\":false}", false, true, true, false)]
    [InlineData("{\"IsMusicOn\":\"False\",\"IsVibrationOn\":0}", true, false, false, false)]
    [InlineData("{\"IsSoundOn\":true,\"IsVibrationOn\":true,\"IsMusicOn\":false,\"Extra\":5}", true, false, true, false)]
    [InlineData("not json at all", true, true, true, true)]
    [InlineData("[true,false]", true, true, true, true)]
    [InlineData("{\"IsSoundOn\":\"maybe\"}", true, true, true, true)]
    [InlineData("   ", true, true, true, false)]
    public void A_stored_record_is_read_tolerantly_and_a_broken_one_falls_back_to_all_on(string stored, bool sound, bool music, bool vibration, bool warned)
    {
        var lines = new List<string>();
        int thread = Environment.CurrentManagedThreadId;
        // The log event is static and other tests may run at the same time, so messages from other
        // threads are left out.
        void Listen(LogMessage m) { if (Environment.CurrentManagedThreadId == thread && m.Text.Contains("USER_SETTING")) lines.Add(m.Text); }
        // Listening starts before the rig exists, so that a warning raised while the setting is
        // first read isn't missed.
        Log.MessageLogged += Listen;
        try
        {
            using var rig = new SoundRig(storedSetting: stored);
            var s = rig.Sound.GetUserSetting();
            Assert.Equal((sound, music, vibration), (s.IsSoundOn, s.IsMusicOn, s.IsVibrationOn));
            Assert.Equal(warned, lines.Count == 1);
            // A broken or empty record is replaced, so the next start reads a good one.
            if (warned || string.IsNullOrWhiteSpace(stored)) Assert.Equal(AllOn, rig.Stored);
        }
        finally { Log.MessageLogged -= Listen; }
    }

    [Fact]
    public void Twelve_effects_in_one_frame_reuse_the_first_two_sources_and_each_sets_its_own_pitch()
    {
        using var rig = new SoundRig();
        var sound = rig.Sound;
        var clips = new AudioClip[12];
        for (int i = 0; i < clips.Length; i++)
        {
            // Each effect gets its own clip object, so the source that plays it can be told apart
            // by reference.
            clips[i] = new AudioClip("fx" + i, new short[4410]);
            sound.PlaySoundWithPitch(clips[i], 0.5f, 2f);
        }
        var byName = new Dictionary<string, AudioSource>();
        foreach (var s in sound.EffectSources) byName[s.Name] = s;
        Assert.Equal(10, byName.Count);
        for (int i = 0; i < 10; i++)
        {
            var source = byName["audio_source_" + i];
            // Ten sources are used in turn. Effects 0 to 9 fill them, then 10 and 11 take over
            // sources 0 and 1, so source 1 holds clip 11 while source 2 still holds clip 2.
            Assert.Same(clips[i < 2 ? i + 10 : i], source.Clip);
            Assert.True(source.IsPlaying);
        }
        // The next one lands on the third source, last used at pitch 2; with no spread it plays at 1.
        sound.PlaySound(clips[0], 0.7f, 0f);
        Assert.Same(clips[0], byName["audio_source_2"].Clip);
        Assert.Equal(1f, byName["audio_source_2"].Pitch);
        Assert.Equal(0.7f, byName["audio_source_2"].Volume);
        // Twelve effects in the loop and one after it: the two that were cut off had started as
        // well.
        Assert.Equal(13, rig.Started.Count);
    }

    [Fact]
    public void With_sound_off_no_effect_starts_but_requests_still_reach_listeners_and_nothing_replays_when_it_comes_back()
    {
        using var rig = new SoundRig();
        var sound = rig.Sound;
        var loop = new AudioClip("hum", new short[44100]);
        // The looping effect has a source of its own, apart from the ten that short effects share.
        sound.PlaySoundFx(loop, 0.5f, loop: true);
        Assert.True(sound.FxSource!.IsPlaying);

        sound.SwitchAudioSetting(false);
        // The loop is paused, not stopped, so it can go on when sound returns; a short effect
        // asked for meanwhile is simply dropped.
        Assert.True(sound.FxSource.IsPaused);
        var entry = SoundRig.Entry(GameSounds.Coin);
        sound.PlaySoundWithData(entry);
        sound.PlaySoundWithPitchIncrease(entry, 1.5f);
        sound.PlaySound(GameSounds.Click, 1f, 0f);
        Assert.Single(rig.Started); // the hum only
        // There are two requests and not three, because playing a clip by its name goes past the
        // entry and raises no request.
        Assert.Equal(new[] { (entry, 1f), (entry, 1.5f) }, rig.Requested);

        sound.SwitchAudioSetting(true);
        Assert.True(sound.FxSource.IsPlaying);
        // Two frames give a queued effect the chance to show up, and the count must stay at one.
        rig.Host.Run(2);
        Assert.Single(rig.Started);
        foreach (var s in sound.EffectSources) Assert.False(s.IsPlaying);
        sound.PlaySoundWithData(entry);
        Assert.Equal(GameSounds.Coin, rig.Started[^1].clip.Name);
    }

    [Fact]
    public void An_entry_plays_one_of_its_random_clips_with_its_spread_and_its_own_clip_when_pitched()
    {
        using var rig = new SoundRig();
        // The entry's own clip is left out of its random list, so hearing it tells the two ways of
        // playing apart.
        var entry = SoundRig.Entry(GameSounds.Roar, volume: 0.8f, randomPitch: 0.1f, pattern: -1, GameSounds.Bite, GameSounds.BiteCrunch);
        var seen = new HashSet<string>();
        // With two clips and 40 draws, missing one of them by chance is practically impossible.
        for (int i = 0; i < 40; i++)
        {
            rig.Sound.PlaySoundWithData(entry, 0.5f);
            var (clip, volume, pitch) = rig.Started[^1];
            seen.Add(clip.Name);
            // The entry's volume is multiplied by the one passed in: 0.8 * 0.5 = 0.4.
            Assert.Equal(0.4f, volume, 4);
            Assert.InRange(pitch, 0.9f, 1.1f);
        }
        Assert.Equal(new HashSet<string> { GameSounds.Bite, GameSounds.BiteCrunch }, seen);
        // With a given pitch the random clips and the spread are passed over: the entry's own clip
        // plays at exactly 1.75 and at the entry's full volume.
        rig.Sound.PlaySoundWithPitchIncrease(entry, 1.75f);
        Assert.Equal((GameSounds.Roar, 0.8f, 1.75f), (rig.Started[^1].clip.Name, rig.Started[^1].volume, rig.Started[^1].pitch));
    }

    [Fact]
    public void A_missing_clip_is_logged_once_and_plays_nothing()
    {
        var lines = new List<string>();
        int thread = Environment.CurrentManagedThreadId;
        void Listen(LogMessage m) { if (Environment.CurrentManagedThreadId == thread && m.Text == SoundAndVibration.MISSING_CLIP_LOG) lines.Add(m.Text); }
        Log.MessageLogged += Listen;
        try
        {
            using var rig = new SoundRig();
            var entry = SoundRig.Entry("NoSuchClip");
            for (int i = 0; i < 3; i++) rig.Sound.PlaySoundWithData(entry);
            // Asking for missing music counts towards the same single log line as the effects
            // before it.
            rig.Sound.PlayMusic("NoSuchClip");
            rig.Host.Run(2);
            Assert.Empty(rig.Started);
            Assert.Single(lines);
            // The three effect entries were still requested; music doesn't raise the request
            // event.
            Assert.Equal(3, rig.Requested.Count);
        }
        finally { Log.MessageLogged -= Listen; }
    }

    [Fact]
    public void Music_fades_out_before_a_change_fades_the_new_track_in_and_is_not_restarted_when_asked_again()
    {
        using var rig = new SoundRig(frameTime: 0.02f);
        var sound = rig.Sound;
        var music = sound.MusicSource!;
        var a = new AudioClip("trackA", new short[44100 * 4]);
        var b = new AudioClip("trackB", new short[44100 * 4]);

        sound.PlayMusic(a, 0.6f);
        Assert.Same(a, music.Clip);
        Assert.True(music.IsPlaying);
        rig.Seconds(0.1f);
        // Half the volume after 0.1 s puts the whole fade at 0.2 s, and the checks below rest on
        // that length.
        Assert.Equal(0.3f, music.Volume, 2);
        rig.Seconds(0.2f);
        Assert.Equal(0.6f, music.Volume, 3);

        // Asked again (the next level's screen): it goes on where it was.
        float t = music.Time;
        sound.PlayMusic(a, 0.6f);
        rig.Seconds(0.1f);
        Assert.Same(a, music.Clip);
        // A restarted track would be at about 0.1 s by now, well before the 0.3 s or so noted in
        // t.
        Assert.True(music.Time > t);

        sound.PlayMusic(b, 0.4f);
        rig.Seconds(0.1f);
        // Halfway through the fade-out the old track is still the one playing, at half its volume.
        // The clip changes once that fade is done, 0.2 s after the request.
        Assert.Same(a, music.Clip);
        Assert.Equal(0.3f, music.Volume, 2);
        rig.Seconds(0.1f);
        Assert.Same(b, music.Clip);
        Assert.True(music.IsPlaying);
        rig.Seconds(0.1f);
        // The new track is halfway through its own fade-in towards 0.4.
        Assert.Equal(0.2f, music.Volume, 2);
        rig.Seconds(0.2f);
        Assert.Equal(0.4f, music.Volume, 3);
    }

    [Fact]
    public void The_music_switch_fades_out_and_pauses_then_resumes_and_fades_back_in_even_with_the_game_paused()
    {
        using var rig = new SoundRig(frameTime: 0.02f);
        var sound = rig.Sound;
        var music = sound.MusicSource!;
        sound.PlayMusic(new AudioClip("track", new short[44100 * 4]), 0.5f);
        rig.Seconds(0.3f);
        // The pause stops game time before the switch is touched, so a fade driven by the game
        // clock would hang at its first value.
        PauseService.Of(rig.Host.Engine).Hold(PauseReason.Settings);

        sound.SwitchMusicSetting(false);
        rig.Seconds(0.1f);
        Assert.Equal(0.25f, music.Volume, 2);
        Assert.True(music.IsPlaying);
        // One frame more than the fade needs, so that rounding can't leave the volume a hair above
        // zero and the source still playing.
        rig.Seconds(0.12f);
        Assert.Equal(0f, music.Volume);
        Assert.True(music.IsPaused);
        // The position is noted while the music is paused, to show later that it goes on from
        // there and doesn't start over.
        float at = music.Time;

        // A new level's screen asks for its music while it is off: nothing is heard.
        sound.PlayMusic(music.Clip, 0.5f);
        rig.Seconds(0.3f);
        Assert.False(music.IsPlaying);

        sound.SwitchMusicSetting(true);
        Assert.True(music.IsPlaying);
        Assert.Equal(at, music.Time, 3);
        rig.Seconds(0.1f);
        Assert.Equal(0.25f, music.Volume, 2);
        rig.Seconds(0.12f);
        Assert.Equal(0.5f, music.Volume, 3);
    }

    [Fact]
    public void Music_off_from_the_start_stays_silent_until_switched_on()
    {
        using var rig = new SoundRig(storedSetting: "{\"IsSoundOn\":true,\"IsVibrationOn\":true,\"IsMusicOn\":false}");
        var sound = rig.Sound;
        var track = new AudioClip("track", new short[44100 * 4]);
        sound.PlayMusic(track, 0.5f);
        rig.Seconds(0.5f);
        // The track is put on the source though it stays silent, so switching music on has
        // something to start.
        Assert.Same(track, sound.MusicSource!.Clip);
        Assert.False(sound.MusicSource.IsPlaying);
        sound.SwitchMusicSetting(true);
        rig.Seconds(0.3f);
        Assert.True(sound.MusicSource.IsPlaying);
        Assert.Equal(0.5f, sound.MusicSource.Volume, 3);
    }

    [Fact]
    public void Music_ducks_under_an_ad_in_real_time_while_any_reason_holds_it()
    {
        using var rig = new SoundRig(frameTime: 0.02f);
        var sound = rig.Sound;
        var music = sound.MusicSource!;
        sound.PlayMusic(new AudioClip("track", new short[44100 * 4]), 0.8f);
        rig.Seconds(0.3f);
        PauseService.Of(rig.Host.Engine).Hold(PauseReason.AdOverlay); // the ad overlay stops the game

        // Two separate reasons now hold the music down: the ad and a popup. Ending one must not
        // bring the volume back while the other still holds.
        sound.Duck(true);
        sound.SetDucked("popup", true);
        rig.Seconds(0.4f);
        // Ducking scales the track's own volume of 0.8, so the track gets its full level back
        // afterwards.
        Assert.Equal(0.8f * sound._duckedVolume, music.Volume, 3);
        Assert.True(music.IsPlaying);
        sound.Duck(false);
        rig.Seconds(0.4f);
        Assert.True(sound.IsMusicDucked);
        Assert.Equal(0.8f * sound._duckedVolume, music.Volume, 3);
        sound.SetDucked("popup", false);
        rig.Seconds(0.4f);
        Assert.False(sound.IsMusicDucked);
        Assert.Equal(0.8f, music.Volume, 3);
    }

    [Fact]
    public void Haptics_are_spaced_in_real_time_so_a_paused_game_never_blocks_them_and_the_switch_silences_them()
    {
        using var rig = new SoundRig(frameTime: 1f / 60f);
        var sound = rig.Sound;
        PauseService.Of(rig.Host.Engine).Hold(PauseReason.Settings);
        rig.Host.Run(1);

        sound.Vibrate(SoundAndVibration.HapticTypes.Success);
        sound.Vibrate(SoundAndVibration.HapticTypes.Failure); // same frame: dropped
        sound.PlaySoundWithData(SoundRig.Entry(GameSounds.Hit, pattern: 5)); // same frame: its haptic is dropped too
        // Three haptics were asked for in one frame and the first one won; the others are dropped,
        // not played later.
        Assert.Equal(new[] { HapticPreset.Success }, rig.Haptics.Played);
        Assert.True(sound.IsVibrationCoolingDown);

        rig.Host.Run(1); // game time stands still, real time goes on
        Assert.False(sound.IsVibrationCoolingDown);
        sound.PlaySoundWithData(SoundRig.Entry(GameSounds.Hit, pattern: 5));
        // Numbers outside the known patterns play nothing and raise no error. They are asked for
        // in the same frame as a valid haptic, so the spacing would drop them as well.
        sound.Vibrate(-1);
        sound.Vibrate(42);
        Assert.Equal(new[] { HapticPreset.Success, HapticPreset.MediumImpact }, rig.Haptics.Played);

        sound.SwitchVibrationSetting(false);
        rig.Host.Run(1);
        sound.Vibrate(SoundAndVibration.HapticTypes.HeavyImpact);
        // The frame before this request cleared the spacing, so it is the switch that keeps the
        // count at two.
        Assert.Equal(2, rig.Haptics.Played.Count);
    }

    [Fact]
    public void Without_a_rumble_backend_a_haptic_is_a_no_op_that_says_so_once()
    {
        var lines = new List<string>();
        int thread = Environment.CurrentManagedThreadId;
        void Listen(LogMessage m) { if (Environment.CurrentManagedThreadId == thread && m.Text.StartsWith("Haptics:")) lines.Add(m.Text); }
        Log.MessageLogged += Listen;
        try
        {
            using var host = new HeadlessHost(frameTime: 0.05f);
            var played = new List<SoundAndVibration.HapticTypes>();
            // This event is raised even when no rumble backend is there, so listeners hear of all
            // three haptics while the log gets one line.
            SoundAndVibration.Instance.OnHapticPlayed += played.Add;
            for (int i = 0; i < 3; i++)
            {
                SoundAndVibration.Instance.Vibrate(SoundAndVibration.HapticTypes.LightImpact);
                // A frame between the calls keeps the spacing from dropping the second and third.
                host.Run(1);
            }
            Assert.Equal(3, played.Count);
            Assert.Single(lines);
        }
        finally { Log.MessageLogged -= Listen; }
    }

    [Fact]
    public void One_service_per_engine_kept_across_screen_loads()
    {
        using var rig = new SoundRig();
        var first = rig.Sound;
        Assert.True(first.Entity.Persistent);
        // An empty scene is enough, as what matters is that loading it doesn't destroy the
        // service.
        rig.Host.Engine.Scenes.Register("Empty", _ => { });
        rig.Host.Engine.Scenes.Load("Empty");
        rig.Host.Run(2);
        Assert.Same(first, SoundAndVibration.Instance);
        // A second one put in a scene by hand gives way to the first.
        var extra = new Entity("Extra").Add<SoundAndVibration>();
        rig.Host.Run(1);
        Assert.True(extra.IsDestroyed);
        Assert.Same(first, SoundAndVibration.Instance);

        // Making another host makes its engine the current one, so Instance now leads to that
        // engine's own service.
        using var other = new HeadlessHost();
        Assert.NotSame(first, SoundAndVibration.Instance);
    }

    [Fact]
    public void Buttons_and_toggles_click_with_the_button_sound_and_a_toggle_shows_its_on_or_off_object()
    {
        using var rig = new SoundRig();
        var canvas = new Entity("Canvas").Add<Canvas>();
        var feedback = Ui.Button(canvas.Transform, "Next", "Next", Color.White);
        feedback.Entity.Add<ButtonClickFeedback>();
        var custom = Ui.Button(canvas.Transform, "Buy", "Buy", Color.White);
        // This button names its own sound, which is played in place of the shared click.
        custom.Entity.Add<ButtonController>(c => c._buttonSound = GameSounds.Coin);
        var toggleEntity = new Entity("Music", canvas.Transform);
        toggleEntity.Add<UiRect>();
        var toggle = toggleEntity.Add<Toggle>();
        var on = new Entity("On", toggleEntity.Transform);
        var off = new Entity("Off", toggleEntity.Transform);
        // The state is set silently before the component that shows it is added, so the objects
        // must match from the start without a change event.
        toggle.SetIsOnWithoutNotify(true);
        var shower = toggleEntity.Add<ToggleActiveObject>(t => { t.onObject = on; t.offObject = off; });
        Assert.True(on.ActiveSelf);
        Assert.False(off.ActiveSelf);
        rig.Host.Run(2);

        feedback.Click();
        Assert.Same(SO_GameSoundData.Instance!._uiButtonClick, rig.Requested[^1].data);
        Assert.Equal(GameSounds.Click, rig.Started[^1].clip.Name);
        // A frame between the two clicks lets the haptic spacing run out; otherwise the second
        // button's haptic would be dropped.
        rig.Host.Run(1);
        custom.Click();
        Assert.Equal(GameSounds.Coin, rig.Started[^1].clip.Name);
        Assert.Equal(HapticPreset.Selection, rig.Haptics.Played[^1]);

        int before = rig.Started.Count;
        toggle.OnPointerClick(new PointerEvent());
        Assert.False(toggle.IsOn);
        Assert.False(on.ActiveSelf);
        Assert.True(off.ActiveSelf);
        // Exactly one effect per click, so the toggle doesn't sound for both the press and the
        // change of state.
        Assert.Equal(before + 1, rig.Started.Count);
        shower.SetInteractable(false);
        toggle.OnPointerClick(new PointerEvent());
        // The second click would have turned the toggle on again, so staying off shows that the
        // click was ignored.
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void Playing_effects_and_haptics_every_frame_allocates_nothing()
    {
        // Nothing recorded: the recording lists themselves would grow.
        using var rig = new SoundRig(frameTime: 1f / 60f, record: false);
        var sound = rig.Sound;
        var sounds = SO_GameSoundData.Instance!;
        sound.PlayMusic(sounds._music);
        var button = Ui.Button(new Entity("Canvas").Add<Canvas>().Transform, "B", "B", Color.White);
        button.Entity.Add<ButtonClickFeedback>();
        void Frame(int i)
        {
            sound.PlaySoundWithData(sounds._collect);
            // The pitch runs from 0.5 to 1.95 over 30 frames and then starts over.
            sound.PlaySoundWithPitchIncrease(sounds._load, 0.5f + 0.05f * (i % 30));
            sound.PlaySoundWithData(sounds._bite);
            // The duck changes every seventh frame, on at 0, 14, 28 and off at 7, 21, 35, so the
            // volume fades are part of what is measured.
            if (i % 7 == 0) sound.Duck(i % 14 == 0);
            rig.Host.Run(1);
        }
        // The first 60 frames warm things up, so that one-time costs such as first calls and
        // growing lists fall outside the measured 120.
        for (int i = 0; i < 60; i++) Frame(i);
        long before = ThreadAllocations.Begin();
        for (int i = 0; i < 120; i++) Frame(i);
        Assert.Equal(0, ThreadAllocations.Since(before));
    }
}
