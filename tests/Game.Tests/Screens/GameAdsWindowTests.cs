using System.Numerics;
using BrickHatch;
using Farrowdale.ScenesManager;
using Kiln;
using Kiln.Input;
using Kiln.Services;
using Kiln.Services.Local;
using Kiln.UI;
using TovelGames.TovelAdsManager.API;

namespace Game.Tests.Screens;

/// <summary>
/// The game's ads in a real window, as the app composes them: the banner under the gameplay HUD, the
/// interstitial at the fight start of level 3, a rewarded ad from the mediation debugger, and the app-open ad
/// when the player comes back to the window. Screenshots go to the temp folder (or DEMO_ADS_SHOTS) for a look.
/// </summary>
[Collection(WindowCollection.Name)]
public class GameAdsWindowTests
{
    static string ShotsDir()
    {
        var dir = Environment.GetEnvironmentVariable("DEMO_ADS_SHOTS") ?? Path.Combine(Path.GetTempPath(), "brickhatch-game-ads");
        Directory.CreateDirectory(dir);
        return dir;
    }

    static void Click(WindowHarness window, Button button)
    {
        var at = button.Get<UiRect>()!.ScreenRect.Center;
        int f = window.Engine.Clock.FrameCount;
        window.Input.PointerAt(f + 1, at, true).PointerAt(f + 3, at, false);
        window.Step(5);
    }

    [WindowFact]
    public void Level_3_shows_its_banner_clear_of_the_HUD_an_interstitial_at_the_fight_a_debugger_reward_and_an_app_open_on_return()
    {
        Log.ConsoleLevel = LogLevel.Error;
        var shots = ShotsDir();
        using var window = WindowHarness.Open(seed: 3, devBuild: true);
        var engine = window.Engine;
        var options = CommandLine.Parse(new[] { "--level", "3", "--dev" }, out var error)!;
        Assert.True(options != null, error);
        // A returning player: the policy was accepted on an earlier start.
        engine.Prefs.SetInt(PolicyAgreementController.PREF_HAS_ACCEPTED_POLICY, 1);
        Composition.RegisterServices(engine, AppHost.Window, options);
        // The level opens once the start-up is through, as for a player (not at once, as a developer's --level does).
        GameBoot.Setup(engine, options.ToGameLaunch() with { LevelBeforeStartup = false });
        GameBoot.Open(engine);
        var network = (DemoAdNetwork)engine.Services.Get<IAdMediationSdk>();

        Assert.True(window.StepUntil(() => GameplayController.Instance is { IsBuildingLevel: false } g && g.GetLevelController()?.CurrentState != null
            && Manager.Object.GetState() == ManagerObject.State.SHIELD_OFF && GameStartup.Of(engine) is { IsDone: true }, 60 * 20),
            "the level should stand and the start-up be through");
        var screen = GameplayController.Instance!;
        var ads = TovelAdsManager.Instance;
        Assert.True(ads.IsInitialized);
        // A short collect phase, so the fight (and its interstitial) comes soon.
        screen.GetLevelController()!._collectTime = 3f;

        // The banner at the bottom, below the joystick's area and far from the level pill.
        Assert.True(window.StepUntil(() => network.Overlay?.Banner.IsShown == true, 60 * 10), "the banner should come up");
        window.Step(30);
        var banner = ads.GetBannerScreenRect();
        var bannerShot = window.Capture(saveAs: Path.Combine(shots, "gameplay-banner.png"));
        Assert.Equal(engine.Screen.Height, banner.YMax, 1f);
        Assert.InRange(banner.Height, 50f, 100f);
        var joystick = engine.Scenes.FindAny<Joystick>()!;
        var pill = screen._levelTitle!.Entity.Transform.Parent!.Entity.Get<UiRect>()!.ScreenRect;
        Assert.True(joystick.Rect.ScreenRect.YMax <= banner.Y + 0.5f, $"the joystick's area ends at {joystick.Rect.ScreenRect.YMax}, the banner starts at {banner.Y}");
        Assert.True(pill.YMax < banner.Y, "the level pill must not sit under the banner");
        var strip = bannerShot[(int)banner.Center.X, (int)(banner.Y + banner.Height * 0.15f)];
        Assert.True(strip.R > 200 && strip.G > 200 && strip.B > 200, $"the banner strip is drawn at the bottom, got {strip}");

        // A drag that starts just above the banner: the joystick comes up whole above it, and the level starts.
        int f0 = engine.Clock.FrameCount + 1;
        window.Input.Drag(f0, new Vector2(270f, banner.Y - 10f), new Vector2(300f, banner.Y - 120f), 20, holdFrames: 40);
        window.Step(30);
        Assert.True(joystick.IsHeld);
        float radius = joystick.Radius * joystick.Rect.PixelScale.Y;
        window.Capture(saveAs: Path.Combine(shots, "gameplay-joystick.png"));
        Assert.True(joystick.Center.Y + radius <= banner.Y + 0.5f, $"the joystick's ring ({joystick.Center.Y} + {radius}) must stay above the banner ({banner.Y})");
        Assert.True(screen.IsGameStarted);

        // The fight starts: the mid-level interstitial covers the window, the game stands still, the music dips.
        Assert.True(window.StepUntil(() => network.ShownFormat == AdUnitFormat.Interstitial, 60 * 30), "the fight start should show the interstitial");
        window.Step(60);
        var inter = window.Capture(saveAs: Path.Combine(shots, "fight-interstitial.png"));
        Assert.Equal(0f, engine.Clock.TimeScale);
        Assert.True(ads.IsShowingFullScreenAd);
        Assert.True(SoundAndVibration.Instance.IsMusicDucked);
        int green = inter.Count(p => p.G > 150 && p.R < 150 && p.B < 120, 16);
        Assert.True(green < inter.Width * inter.Height / (16 * 16) / 20, $"the interstitial should cover the level: {green} green samples");
        // Its close button comes after a few seconds; a click closes it and the fight goes on.
        window.Step(60 * 3);
        Click(window, network.Overlay!.Fullscreen.CloseButton);
        Assert.True(window.StepUntil(() => !ads.IsShowingFullScreenAd && engine.Clock.TimeScale == 1f, 60 * 3), "the interstitial should close");
        Assert.Null(network.ShownFormat);
        window.Step(40);
        Assert.False(SoundAndVibration.Instance.IsMusicDucked);
        Assert.True(window.StepUntil(() => screen.IsFightMapStarted, 60 * 10), "the fight should start after the ad");
        window.Capture(saveAs: Path.Combine(shots, "fight-after-interstitial.png"));

        // F9 in a development build: the mediation debugger; its rewarded ad watched to the end pays the reward.
        int f1 = engine.Clock.FrameCount + 1;
        window.Input.Press(AdsDebugKey.OpenKey, f1);
        Assert.True(window.StepUntil(() => network.Overlay.Debugger.IsOpen, 30), "F9 should open the mediation debugger");
        window.Step(10);
        window.Capture(saveAs: Path.Combine(shots, "mediation-debugger.png"));
        Click(window, network.Overlay.Debugger.RewardedButton);
        Assert.True(window.StepUntil(() => network.ShownFormat == AdUnitFormat.Rewarded, 60 * 10), "the debugger's rewarded ad should show");
        Assert.True(window.StepUntil(() => network.Overlay.Fullscreen.RewardCompleted, 60 * 8), "the video should play to its end");
        window.Step(20);
        window.Capture(saveAs: Path.Combine(shots, "debugger-rewarded-end.png"));
        Click(window, network.Overlay.Fullscreen.CloseButton);
        Assert.True(window.StepUntil(() => network.Overlay.Debugger.Status.Contains("reward granted", StringComparison.Ordinal), 60 * 2),
            $"the debugger should report the reward, says '{network.Overlay.Debugger.Status}'");
        window.Capture(saveAs: Path.Combine(shots, "debugger-reward-granted.png"));
        Click(window, network.Overlay.Debugger.CloseButton);
        Assert.False(network.Overlay.Debugger.IsOpen);

        // Away from the window and back: an app-open ad, once the interval since the last allows it.
        Assert.True(window.StepUntil(() => ads.CanShowOpenAd(), 60 * 15), "an app-open ad should be loaded");
        engine.App.SetFocus(false);
        window.Step(10);
        engine.App.SetFocus(true);
        Assert.True(window.StepUntil(() => network.ShownFormat == AdUnitFormat.AppOpen, 60 * 3), "coming back should show an app-open ad");
        window.Step(40);
        window.Capture(saveAs: Path.Combine(shots, "app-open-on-return.png"));
        window.Step(60);
        Click(window, network.Overlay.Fullscreen.ContinueButton);
        Assert.True(window.StepUntil(() => network.ShownFormat == null && engine.Clock.TimeScale == 1f, 60 * 3), "the app-open ad should close");
        // Right away again: too soon for another.
        window.Step(30);
        engine.App.SetFocus(false);
        window.Step(10);
        engine.App.SetFocus(true);
        window.Step(60);
        Assert.Null(network.ShownFormat);
    }
}
