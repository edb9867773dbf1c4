/*
 * Plays complete levels with an automatic pilot and checks which sounds the game asks for, in what
 * order and at what pitch. Listeners hang on the sound service's request event, so a sound counts
 * when it is requested, without any audio output. The first test sets the game up step by step so
 * that its listener is in place before the first scene loads. The second lets the game start
 * itself and tries one seed after another until the player hatches a gun.
 */
using Kiln;
using Kiln.Hosting;
using Kiln.Platform;

namespace Game.Tests.Presentation;

/// <summary>A whole level played headless, listened to through the sound service's request event.</summary>
[Collection(Game.Tests.Fight.FightLevelTests.COLLECTION)]
public class LevelSoundTests
{
    [Fact]
    public void A_played_level_asks_for_its_sounds_in_the_order_of_play_with_the_feed_pitch_rising()
    {
        using var host = new HeadlessHost(seed: 11, frameTime: AutoplayRun.FRAME_TIME);
        var haptics = new FakeHaptics();
        // The fake backend goes in before the game is set up, so haptics from the first scene on
        // are recorded.
        host.Engine.Services.Add<IHaptics>(haptics);
        GameBoot.Setup(host.Engine, new GameLaunch { Level = 1, StartLevelsOnLoad = true });
        var sounds = SO_GameSoundData.Instance!;
        var heard = new List<(SoundData entry, float pitch, int frame)>();
        // The frame number is kept with each request, as the spacing of pick-up sounds is checked
        // from it afterwards.
        SoundAndVibration.Instance.OnSoundRequested += (d, p) => heard.Add((d, p, host.Engine.Clock.FrameCount));
        host.Engine.Scenes.Load(GameBoot.FirstScene);
        Assert.True(host.RunUntil(() => GameplayController.Instance?.GetLevelController()?.PlayerBrain != null, 10));
        // The pilot can be added once the level has made the player's brain, which is why the run
        // waits for it first.
        GameplayController.Instance!.GetLevelController()!.PlayerBrain!.Entity.GetOrAdd<AutoplayPilot>();

        var music = SoundAndVibration.Instance.MusicSource!;
        Assert.Equal(GameMusic.Name, music.Clip?.Name);
        var r = AutoplayRun.Play(host.Engine, 60 * 600);
        Assert.True(r.Outcome is "win" or "lose", r.ToJson());
        Assert.True(music.IsPlaying, "the music plays through the level");

        // FindIndex gives -1 for a sound that was never heard. That would pass as earlier than all
        // others, so presence is checked before the order.
        int First(SoundData e) => heard.FindIndex(h => h.entry == e);
        foreach (var (entry, what) in new[] { (sounds._collect, "pick-up"), (sounds._load, "feed"), (sounds._eggShake, "egg shake"),
                     (sounds._eggOpen, "egg open"), (sounds._dinoHatchedRoar, "roar"), (sounds._bite, "bite") })
            Assert.True(First(entry) >= 0, $"no {what} sound in a whole level");
        var end = r.Outcome == "win" ? sounds._win : sounds._lose;
        Assert.True(First(end) >= 0, $"no {r.Outcome} sound");
        Assert.True(First(sounds._collect) < First(sounds._eggShake) && First(sounds._eggShake) < First(sounds._eggOpen)
            && First(sounds._eggOpen) < First(sounds._dinoHatchedRoar) && First(sounds._dinoHatchedRoar) < First(sounds._bite)
            && First(sounds._bite) < First(end), "the sounds come in the order of play");

        // Fed bricks climb in steps of 0.05 from 0.55 to at most 2, starting over after a pause.
        var feeds = heard.FindAll(h => h.entry == sounds._load);
        Assert.True(feeds.Count >= 3, $"only {feeds.Count} feed sounds");
        int climbs = 0;
        for (int i = 0; i < feeds.Count; i++)
        {
            Assert.InRange(feeds[i].pitch, 0.55f - 1e-4f, 2f + 1e-4f);
            if (i == 0) continue;
            float step = feeds[i].pitch - feeds[i - 1].pitch;
            // A rise of 0.05 counts as a climb. Otherwise the pitch must have gone back to 0.55
            // after a pause, or be at the cap of 2, where the last step can be shorter or zero.
            if (MathF.Abs(step - 0.05f) < 1e-4f) climbs++;
            else Assert.True(MathF.Abs(feeds[i].pitch - 0.55f) < 1e-4f || feeds[i].pitch >= 2f - 1e-4f,
                $"feed pitch went from {feeds[i - 1].pitch} to {feeds[i].pitch}");
        }
        // Without this, a pitch that stayed at 0.55 throughout would pass the loop above.
        Assert.True(climbs > 0, "the feed pitch never climbed");
        // Pick-ups are spaced at least 0.1 s apart.
        var picks = heard.FindAll(h => h.entry == sounds._collect);
        // Six frames make 0.1 s at a sixtieth of a second per frame.
        for (int i = 1; i < picks.Count; i++) Assert.True(picks[i].frame - picks[i - 1].frame >= 6, "pick-up sounds closer than 0.1 s");

        // The entries' haptics reach the rumble backend (the end's own one may fall within the last bite's spacing).
        Assert.NotEmpty(haptics.Played);
    }

    // The gun has no roar of its own: its hatching used to ask its animator for one (a warning every level) and
    // skipped the roar's moment, sound and slow motion included.
    [Fact]
    public void A_player_hatching_a_gun_still_gets_the_roar_and_no_warning()
    {
        bool sawGun = false;
        // Which weapon hatches depends on the seed, so up to 16 seeds are tried and the loop stops
        // at the first gun. Each round has its own host and log capture, both disposed at the end
        // of the round, also on continue.
        for (int seed = 1; seed <= 16 && !sawGun; seed++)
        {
            using var host = new HeadlessHost(seed: seed, frameTime: AutoplayRun.FRAME_TIME);
            using var log = new LogCapture();
            Assert.True(GameBoot.Start(host.Engine, new GameLaunch { Level = 12, Autoplay = true }));
            host.Engine.MakeCurrent();
            var roar = SO_GameSoundData.Instance!._dinoHatchedRoar;
            int roars = 0;
            SoundAndVibration.Instance.OnSoundRequested += (d, _) => { if (d == roar) roars++; };
            Assert.True(host.RunUntil(() => GameplayController.Instance?.GetLevelController()?.PlayerBrain != null, 600));
            // The player's brain is fetched before the level is played and kept, so its weapon can
            // be read once the level is over.
            var player = GameplayController.Instance!.GetLevelController()!.PlayerBrain!;
            var r = AutoplayRun.Play(host.Engine, 60 * 600);
            Assert.True(r.Outcome is "win" or "lose", r.ToJson());
            if (player.FightWeapon is not WeaponGun) continue;
            sawGun = true;
            Assert.Equal(0, log.Count(LogLevel.Warning, "no parameter 'Roar'"));
            Assert.True(roars >= 1, $"seed {seed}: the gun hatched without its roar");
        }
        // If no seed led to a gun, the checks on roar and warning never ran, and the test must
        // fail instead of passing empty.
        Assert.True(sawGun, "no seed gave the player a gun on level 12");
    }
}
