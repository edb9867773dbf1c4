using Kiln;
using Kiln.Audio;
using Kiln.Platform;

/// <summary>
/// The game's player of sound effects, music and haptics, and keeper of the player's three switches (sound, music,
/// vibration, stored under "USER_SETTING"). Effects play in rotation on a pool of ten sources (the eleventh cuts
/// off the first), music on one looping source with short fades, and looping or stoppable effects on one more
/// source. One per running game, made on first use, kept across screen loads.
/// Without an audio device everything runs the same, silently: the events still tell listeners what was asked for.
/// </summary>
public sealed class SoundAndVibration : Component
{
    /// <summary>The haptic presets; the numbers are those stored in the sound entries' <c>pattern</c>.</summary>
    public enum HapticTypes { Selection, Success, Warning, Failure, LightImpact, MediumImpact, HeavyImpact, RigidImpact, SoftImpact }

    public const string SETTING_SAVE_ID = "USER_SETTING";
    public const string MISSING_CLIP_LOG = "Cant Find Audio in Resource, check Resource folder";
    /// <summary>The reason full-screen ads duck the music under (see <see cref="Duck"/>).</summary>
    public const string DUCK_AD = "ad";

    /// <summary>Seconds of a music fade (out before a change, in after it, and for the music switch).</summary>
    public const float MUSIC_FADE_TIME = 0.2f;
    /// <summary>Seconds the music takes to dip under, or come back from, a duck.</summary>
    public const float DUCK_FADE_TIME = 0.3f;

    public int _maxAudioSource = 10;
    public string _resourceAudioClipPath = AudioLibrary.AssetFolder;
    /// <summary>Seconds after a haptic before the next may play; counted in real time, so a paused game never holds it.</summary>
    public float _vibrationResetTime = 0.01f;
    /// <summary>Share of the music's volume left while it is ducked.</summary>
    public float _duckedVolume = 0.15f;
    public AudioSource? _curSoundAudioSource;

    [NonCloned] readonly Queue<AudioSource> _soundAudioSources = new();
    [NonCloned] AudioSource? _currentMusicAudioSource;
    // Room for every clip the sound asset names, so a first lookup mid-level never grows it.
    [NonCloned] readonly Dictionary<string, AudioClip?> _catchedAudioClips = new(64, StringComparer.Ordinal);
    [NonCloned] UserSettingData _userSetting = new();
    [NonCloned] double _vibrationReadyAt = double.NegativeInfinity;
    [NonCloned] RandomSource? _random;
    [NonCloned] NoRumbleHaptics? _noRumble;
    [NonCloned] bool _initialised;

    // Music: the clip's own volume, a fade level (0..1) and a duck level, multiplied.
    [NonCloned] float _musicVolume = 1f;
    [NonCloned] Fader _musicLevel;
    [NonCloned] Fader _duckLevel = new(1f);
    [NonCloned] AudioClip? _pendingMusic;
    [NonCloned] float _pendingVolume;
    [NonCloned] bool _pauseWhenFaded;
    [NonCloned] readonly HashSet<string> _duckReasons = new(StringComparer.Ordinal);

    public event Action<bool>? OnSoundToggled;
    public event Action<bool>? OnMusicToggled;
    public event Action<bool>? OnVibrationToggled;

    /// <summary>Raised for every sound entry the game asks for, with its pitch (1 unless raised), whatever the switches say.</summary>
    public event Action<SoundData, float>? OnSoundRequested;

    /// <summary>Raised when an effect really starts on a source: the clip, its volume and its pitch.</summary>
    public event Action<AudioClip, float, float>? OnEffectStarted;

    /// <summary>Raised when a haptic preset is played (vibration on, and past the spacing).</summary>
    public event Action<HapticTypes>? OnHapticPlayed;

    sealed class Slot
    {
        public Slot(Engine engine) { Engine = engine; }
        public readonly Engine Engine;
        public SoundAndVibration? Value;
    }
    static readonly EngineLocal<Slot> Local = new(static e => new Slot(e));

    /// <summary>The running game's sound service: the one in the loaded scenes, or a new one.</summary>
    public static SoundAndVibration Instance
    {
        get
        {
            var slot = Local.Current;
            if (slot.Value != null && !slot.Value.IsDestroyed) return slot.Value;
            var found = slot.Engine.Scenes.FindAny<SoundAndVibration>(includeInactive: true);
            if (found != null && !found.IsDestroyed)
            {
                slot.Value = found;
                found.Init();
                return found;
            }
            return new Entity(nameof(SoundAndVibration)).Add<SoundAndVibration>();
        }
    }

    public static bool HasInstance => Local.CurrentOrNull?.Value is { } v && !v.IsDestroyed;

    protected override void OnCreate()
    {
        var slot = Local.For(Entity.Engine!);
        if (slot.Value != null && slot.Value != this && !slot.Value.IsDestroyed)
        {
            Log.Warning($"Second {nameof(SoundAndVibration)} on '{Name}' destroyed; one already exists");
            Entity.Destroy();
            return;
        }
        slot.Value = this;
        Init();
    }

    protected override void OnDestroyed()
    {
        if (Entity.Engine is { } engine && Local.TryGet(engine, out var slot) && slot.Value == this) slot.Value = null;
    }

    void Init()
    {
        if (_initialised) return;
        _initialised = true;
        // Survives screen loads; one placed under another object goes with that object's scene.
        if (Transform.Parent == null && !Entity.Persistent) Entity.Persistent = true;
        var engine = Entity.Engine!;
        _random = new RandomSource(unchecked((engine.Options.Seed ?? 0) * 31 + 0x50D5));
        GameSounds.Register();
        // Every clip is made before play, device or not: a random variant first asked for mid-level would otherwise
        // be synthesised in that frame. Headless runs make them at once (once per process), so no frame ever waits
        // for a worker that has not got to its clip yet; a window makes them on workers behind its first screens.
        if (engine.Options.Headless) AudioLibrary.Preload();
        else AudioLibrary.WarmInBackground();

        for (int i = 0; i < _maxAudioSource; i++)
        {
            var child = new Entity("audio_source_" + i, Transform);
            var source = child.Add<AudioSource>();
            source.PlayOnEnable = false;
            source.Loop = false;
            _soundAudioSources.Enqueue(source);
        }
        var music = new Entity("music_audio_source", Transform).Add<AudioSource>();
        music.PlayOnEnable = false;
        music.Loop = true;
        music.Volume = 0f;
        _currentMusicAudioSource = music;
        _curSoundAudioSource ??= Entity.Add<AudioSource>();

        LoadSetting();
    }

    // ---- the switches ----

    /// <summary>The switches (the settings screen reads them to set its toggles).</summary>
    public UserSettingData GetUserSetting() => _userSetting;

    public bool IsSoundOn => _userSetting.IsSoundOn;
    public bool IsMusicOn => _userSetting.IsMusicOn;
    public bool IsVibrationOn => _userSetting.IsVibrationOn;

    /// <summary>Sound effects on or off. Off: no new effect starts and a looping effect pauses; on: it goes on.</summary>
    public void SwitchAudioSetting(bool on)
    {
        _userSetting.IsSoundOn = on;
        OnSoundToggled?.Invoke(on);
        var fx = _curSoundAudioSource;
        if (fx != null && !fx.IsDestroyed)
        {
            if (on) fx.UnPause();
            else fx.Pause();
        }
        SaveSetting();
    }

    /// <summary>Music on or off: it fades out and pauses, or resumes and fades back in.</summary>
    public void SwitchMusicSetting(bool on)
    {
        _userSetting.IsMusicOn = on;
        OnMusicToggled?.Invoke(on);
        var music = _currentMusicAudioSource;
        if (music != null)
        {
            if (!on)
            {
                _pauseWhenFaded = true;
                _musicLevel.To(0f, MUSIC_FADE_TIME);
            }
            else
            {
                _pauseWhenFaded = false;
                if (_pendingMusic == null && music.Clip != null)
                {
                    if (music.IsPaused) music.UnPause();
                    else if (!music.IsPlaying) music.Play();
                    _musicLevel.To(1f, MUSIC_FADE_TIME);
                }
            }
        }
        SaveSetting();
    }

    public void SwitchVibrationSetting(bool on)
    {
        _userSetting.IsVibrationOn = on;
        OnVibrationToggled?.Invoke(on);
        SaveSetting();
    }

    void LoadSetting()
    {
        string text = Entity.Engine!.Prefs.GetString(SETTING_SAVE_ID, "");
        if (string.IsNullOrWhiteSpace(text))
        {
            _userSetting = new UserSettingData();
            SaveSetting();
            return;
        }
        if (UserSettingData.TryParse(text, out var setting, out var error))
        {
            _userSetting = setting;
            return;
        }
        Log.Warning($"Sound settings \"{SETTING_SAVE_ID}\" unreadable ({error}); sound, music and vibration back on");
        _userSetting = new UserSettingData();
        SaveSetting();
    }

    void SaveSetting() => Entity.Engine?.Prefs.SetString(SETTING_SAVE_ID, _userSetting.ToJson());

    // ---- effects ----

    /// <summary>Plays an entry of the sound asset: one of its random clips (or its clip), its volume, its pitch spread, then its haptic.</summary>
    public void PlaySoundWithData(SoundData? data, float volumeMultiplier = 1f)
    {
        if (data == null) return;
        OnSoundRequested?.Invoke(data, 1f);
        var list = data._randomSounds;
        string name = list != null && list.Count > 0 ? list[_random!.RangeExclusive(0, list.Count)] : data._sound;
        PlaySound(GetClip(name), data._volume * volumeMultiplier, data._randomPitch);
        Vibrate(data.pattern);
    }

    /// <summary>Plays an entry's own clip (never a random one) at its volume and the given pitch; no haptic.</summary>
    public void PlaySoundWithPitchIncrease(SoundData? data, float pitch)
    {
        if (data == null) return;
        OnSoundRequested?.Invoke(data, pitch);
        PlaySoundWithPitch(GetClip(data._sound), data._volume, pitch);
    }

    /// <summary>The win entry of the sound asset.</summary>
    public void PlayWinSound(float volumeMultiplier = 1f) => PlaySoundWithData(SO_GameSoundData.Instance?._win, volumeMultiplier);

    /// <summary>The lose entry of the sound asset.</summary>
    public void PlayLoseSound(float volumeMultiplier = 1f) => PlaySoundWithData(SO_GameSoundData.Instance?._lose, volumeMultiplier);

    /// <summary>Plays a clip on the next pool source; its pitch is 1 plus a random spread of ± <paramref name="randomPitchRange"/>.</summary>
    public void PlaySound(AudioClip? clip, float volume, float randomPitchRange)
    {
        if (!_userSetting.IsSoundOn || clip == null) return;
        float pitch = randomPitchRange > 0f ? 1f + _random!.Range(-randomPitchRange, randomPitchRange) : 1f;
        StartOnPool(clip, volume, pitch);
    }

    public void PlaySound(string name, float volume, float randomPitchRange)
    {
        if (!_userSetting.IsSoundOn) return;
        PlaySound(GetClip(name), volume, randomPitchRange);
    }

    public void PlaySoundWithPitch(AudioClip? clip, float volume, float pitch)
    {
        if (!_userSetting.IsSoundOn || clip == null) return;
        StartOnPool(clip, volume, pitch);
    }

    void StartOnPool(AudioClip clip, float volume, float pitch)
    {
        if (_soundAudioSources.Count == 0) return;
        var source = _soundAudioSources.Dequeue();
        _soundAudioSources.Enqueue(source);
        source.Clip = clip;
        source.Volume = volume;
        source.Pitch = pitch;
        source.Play();
        OnEffectStarted?.Invoke(clip, source.Volume, source.Pitch);
    }

    /// <summary>Plays a clip on the extra source, looping if asked, until <see cref="StopSound(AudioClip)"/>.</summary>
    public void PlaySoundFx(AudioClip? clip, float volume, bool loop)
    {
        if (!_userSetting.IsSoundOn || clip == null) return;
        var fx = _curSoundAudioSource;
        if (fx == null || fx.IsDestroyed) _curSoundAudioSource = fx = Entity.Add<AudioSource>();
        fx.Loop = loop;
        fx.Clip = clip;
        fx.Volume = volume;
        fx.Pitch = 1f;
        fx.Play();
        OnEffectStarted?.Invoke(clip, fx.Volume, fx.Pitch);
    }

    /// <summary>Stops the extra source (it takes <paramref name="clip"/> first).</summary>
    public void StopSound(AudioClip? clip)
    {
        var fx = _curSoundAudioSource;
        if (fx == null || fx.IsDestroyed) return;
        fx.Clip = clip;
        fx.Stop();
    }

    /// <summary>Stops the first pool source playing a clip of that name, and clears it.</summary>
    public void StopSound(string name)
    {
        foreach (var source in _soundAudioSources)
        {
            if (source.Clip == null || source.Clip.Name != name) continue;
            source.Stop();
            source.Clip = null;
            return;
        }
    }

    /// <summary>The clip "Audio/{name}", cached; a missing one is logged once and gives null.</summary>
    public AudioClip? GetClip(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (_catchedAudioClips.TryGetValue(name, out var clip)) return clip;
        // A clip of the library is taken by its name, so a first play mid-level builds no path string.
        clip = _resourceAudioClipPath == AudioLibrary.AssetFolder && AudioLibrary.Has(name)
            ? AudioLibrary.Get(name)
            : Assets.Load<AudioClip>(_resourceAudioClipPath + name);
        // The resource lookup has already named the path.
        if (clip == null) Log.Error(MISSING_CLIP_LOG);
        _catchedAudioClips[name] = clip;
        return clip;
    }

    // ---- music ----

    /// <summary>The music entry of the sound asset: its clip at its volume.</summary>
    public void PlayMusic(SoundData? data)
    {
        if (data == null) return;
        var engine = Entity.Engine;
        // A track not made yet is made on a worker thread in a window, so the screen asking for it opens meanwhile
        // (the synthesis takes a good part of a second) and the track starts when made. Headless runs, which count
        // frames exactly, make it at once.
        if (engine != null && !engine.Options.Headless && !_catchedAudioClips.ContainsKey(data._sound ?? "")
            && data._sound is { Length: > 0 } name && !AudioLibrary.IsMade(name))
        {
            _musicAsked = data;
            AudioLibrary.MakeInBackground(name, _ => engine.Post(() =>
            {
                if (IsDestroyed || _musicAsked != data) return;
                _musicAsked = null;
                PlayMusic(GetClip(name), data._volume);
            }));
            return;
        }
        _musicAsked = null;
        PlayMusic(GetClip(data._sound), data._volume);
    }

    // The track asked for while it is still being made; a later request replaces it.
    [NonCloned] SoundData? _musicAsked;

    public void PlayMusic(string name) => PlayMusic(GetClip(name), 1f);

    /// <summary>
    /// Fades the current music out (0.2 s), then starts <paramref name="clip"/> (when music is on) and fades it in.
    /// The track already playing is not restarted: asked for again, it goes on and settles at the new volume.
    /// </summary>
    public void PlayMusic(AudioClip? clip, float volume)
    {
        _musicAsked = null;
        var music = _currentMusicAudioSource;
        if (clip == null || music == null) return;
        if (music.Clip == clip && _pendingMusic == null)
        {
            _musicVolume = volume;
            if (!_userSetting.IsMusicOn) return;
            _pauseWhenFaded = false;
            if (music.IsPaused) music.UnPause();
            else if (!music.IsPlaying) music.Play();
            _musicLevel.To(1f, MUSIC_FADE_TIME);
            return;
        }
        _pendingMusic = clip;
        _pendingVolume = volume;
        _pauseWhenFaded = false;
        // Nothing to fade out when nothing is heard.
        if (!music.IsPlaying) _musicLevel = new Fader(0f);
        else _musicLevel.To(0f, MUSIC_FADE_TIME);
        UpdateMusic(0f);
    }

    public void StopMusic()
    {
        _musicAsked = null;
        _pendingMusic = null;
        _pauseWhenFaded = false;
        _musicLevel = new Fader(0f);
        _currentMusicAudioSource?.Stop();
    }

    /// <summary>Music dips under a full-screen ad (true) and comes back after it (false).</summary>
    public void Duck(bool on) => SetDucked(DUCK_AD, on);

    /// <summary>Ducks the music while any reason holds it; each reason releases its own hold.</summary>
    public void SetDucked(string reason, bool on)
    {
        bool changed = on ? _duckReasons.Add(reason) : _duckReasons.Remove(reason);
        if (changed) _duckLevel.To(_duckReasons.Count > 0 ? _duckedVolume : 1f, DUCK_FADE_TIME);
    }

    public bool IsMusicDucked => _duckReasons.Count > 0;

    /// <summary>The looping music source (read-only use: tests, a volume meter).</summary>
    public AudioSource? MusicSource => _currentMusicAudioSource;

    /// <summary>The pool of effect sources, next one first.</summary>
    public IReadOnlyCollection<AudioSource> EffectSources => _soundAudioSources;

    /// <summary>The source of looping and stoppable effects.</summary>
    public AudioSource? FxSource => _curSoundAudioSource;

    protected override void LateTick() => UpdateMusic(Time.UnscaledDeltaTime);

    // Real time: fades and ducks run while the game is paused under an ad or a popup.
    void UpdateMusic(float dt)
    {
        var music = _currentMusicAudioSource;
        if (music == null || music.IsDestroyed) return;
        _musicLevel.Advance(dt);
        _duckLevel.Advance(dt);
        if (_pendingMusic != null && _musicLevel.Value <= 0f)
        {
            music.Clip = _pendingMusic;
            _musicVolume = _pendingVolume;
            _pendingMusic = null;
            if (_userSetting.IsMusicOn)
            {
                music.Play();
                _musicLevel.To(1f, MUSIC_FADE_TIME);
            }
        }
        if (_pauseWhenFaded && _musicLevel.Value <= 0f)
        {
            _pauseWhenFaded = false;
            music.Pause();
        }
        music.Volume = _musicVolume * _musicLevel.Value * _duckLevel.Value;
    }

    // ---- haptics ----

    public void PlayHaptic(HapticTypes type) => Vibrate(type);

    /// <summary>A sound entry's haptic pattern; -1 (or any number outside the presets) plays none.</summary>
    public void Vibrate(int pattern)
    {
        if (pattern < (int)HapticTypes.Selection || pattern > (int)HapticTypes.SoftImpact) return;
        Vibrate((HapticTypes)pattern);
    }

    /// <summary>Plays a preset unless vibration is off or another played less than the reset time ago (real time); dropped, not queued.</summary>
    public void Vibrate(HapticTypes preset)
    {
        if (!_userSetting.IsVibrationOn) return;
        var engine = Entity.Engine;
        if (engine == null) return;
        double now = engine.Clock.Realtime;
        if (now < _vibrationReadyAt) return;
        _vibrationReadyAt = now + _vibrationResetTime;
        var haptics = engine.Services.GetOrNull<IHaptics>() ?? (_noRumble ??= new NoRumbleHaptics());
        haptics.Play((HapticPreset)preset);
        OnHapticPlayed?.Invoke(preset);
    }

    /// <summary>True while a haptic played less than the reset time ago.</summary>
    public bool IsVibrationCoolingDown => Entity.Engine is { } e && e.Clock.Realtime < _vibrationReadyAt;

    /// <summary>A level that moves linearly to a target over a set time.</summary>
    struct Fader
    {
        float from, target, elapsed, duration;
        public float Value { get; private set; }

        public Fader(float value) { Value = from = target = value; elapsed = duration = 0f; }

        public void To(float to, float seconds)
        {
            if (to == target && (duration > 0f || Value == to)) return;
            from = Value;
            target = to;
            elapsed = 0f;
            duration = MathF.Max(seconds, 0f);
            if (duration == 0f || Value == to) { Value = to; duration = 0f; }
        }

        public void Advance(float dt)
        {
            if (duration <= 0f) return;
            elapsed += dt;
            // Frame times summed in floats fall a hair short of the fade's length; that hair is not a frame more.
            float u = elapsed >= duration - 1e-4f ? 1f : elapsed / duration;
            Value = from + (target - from) * u;
            if (u >= 1f) duration = 0f;
        }
    }
}
