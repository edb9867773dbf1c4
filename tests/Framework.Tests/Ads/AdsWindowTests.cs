/*
 * Plays a banner and an interstitial in a real window and judges the result from two screenshots,
 * one taken while the interstitial is up and one after it has been closed. The first half drives
 * the host frame by frame, with limits so that a hang ends in a failed check, and also checks the
 * game's time scale. The second half runs after the window is gone: it loads the saved images and
 * compares pixels with the clear colour, the banner and its panel.
 */
using Kiln;
using Kiln.Hosting;
using Kiln.Input;
using Kiln.Services.Local;
using Kiln.UI;
using Raylib_cs;
using TovelGames.TovelAdsManager.API;

namespace Framework.Tests.Ads;

/// <summary>The ad library over the demo network in a real window. One window per process: runs with the other window tests.</summary>
[Collection("Window")]
public class AdsWindowTests
{
    [WindowFact]
    public void An_interstitial_covers_the_window_and_then_the_banner_sits_at_the_bottom_on_its_panel()
    {
        Kiln.Log.ConsoleLevel = LogLevel.Error;
        // When the variable is set the screenshots go to that folder and are kept. Otherwise a
        // folder with a unique name is used and removed at the end.
        var dir = Environment.GetEnvironmentVariable("DEMO_ADS_SHOTS") ?? Path.Combine(Path.GetTempPath(), $"ads-window-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        var interShot = Path.Combine(dir, "library-interstitial.png");
        var bannerShot = Path.Combine(dir, "library-banner.png");
        var engine = new Engine(new EngineOptions { Seed = 5, DataPath = Path.Combine(dir, "data") });
        // Declared outside the block because its layout can be read only while the network lives,
        // yet it is needed to find the pixels after the host is disposed.
        Kiln.Rect banner;
        using (var host = new DesktopHost(engine))
        {
            // A strong blue that serves as the mark of "the game is visible" in the pixel checks
            // below.
            host.ClearColor = new Kiln.Color(0.16f, 0.42f, 0.86f);
            engine.InputSource = new ScriptedInput();
            engine.App.InternetReachableOverride = true;
            StandardModules.InstallCore(engine);
            engine.AddModule(new UiRenderModule());
            // Leaves nothing to chance: each request is filled and the delays are short. With
            // AutoClose off the interstitial stays up until the test presses its close button, so
            // the screenshot can't come too late.
            var net = DemoAdNetwork.Install(engine, new DemoAdNetworkSettings
            {
                AutoClose = false,
                InitLatency = new DemoAdRange(0.1f, 0.1f),
                Interstitial = { FillRate = 1f, LoadLatency = new DemoAdRange(0.1f, 0.2f) },
                Banner = { FillRate = 1f, LoadLatency = new DemoAdRange(0.1f, 0.2f) },
                Rewarded = { FillRate = 1f },
                AppOpen = { FillRate = 1f },
            });
            var settings = new TovelAdsManagerSettings { adsSetting = AdRig.Network() };
            settings.generalSetting.AdInitializeTimeout = 5f;
            settings.generalSetting.LoadingUIPrefab = AdsTemplates.LoadingOverlay;
            settings.splashOpenSetting.AutomaticallyShowSplashOpen = false;
            settings.bannerSetting.BackGroundColor = new Kiln.Color(0.1f, 0.1f, 0.1f);
            var manager = TovelAdsManager.Create(settings);
            bool? started = null;
            manager.Initialize(ok => started = ok, false);
            // Gives start-up at most 600 frames. If it never ends, started is still null and the
            // next check fails.
            for (int i = 0; i < 600 && started == null; i++) host.Run(1, null);
            Assert.True(started);
            for (int i = 0; i < 300 && !net.Interstitials.IsReady(AdRig.Inter); i++) host.Run(1, null);

            // Asked for before the interstitial, so the test also proves that the banner is still
            // on once the full-screen ad has closed.
            manager.ShowBanner("101", false, BannerSize.Adaptive, BannerPosition.Bottom);
            bool closed = false;
            manager.ShowInterstitial("303", () => closed = true, 0.2f);
            for (int i = 0; i < 600 && net.ShownFormat == null; i++) host.Run(1, null);
            // Runs 60 frames with the ad up before the picture is kept, so that it shows the ad
            // and not the moment it opens.
            host.Run(60, interShot);
            Assert.Equal(Kiln.Services.AdUnitFormat.Interstitial, net.ShownFormat);
            // The game stands still while the ad covers it, and the check after the close expects
            // the scale to be back at 1.
            Assert.Equal(0f, engine.Clock.TimeScale);
            Assert.False(closed);

            host.Run(150, null);
            net.Overlay!.Fullscreen.CloseButton.Click();
            for (int i = 0; i < 600 && !closed; i++) host.Run(1, null);
            // Runs 30 frames after the close, so the picture shows the settled game with its
            // banner.
            host.Run(30, bannerShot);
            Assert.True(closed);
            Assert.Equal(1f, engine.Clock.TimeScale);
            Assert.True(manager.IsBannerOn());
            banner = net.Banners.GetLayout(AdRig.Banner);
        }

        var shot = Raylib.LoadImage(interShot);
        try
        {
            // An image that couldn't be loaded has no width. Without this check the sampling loop
            // would simply have nothing to count.
            Assert.True(shot.Width > 0, "screenshot could not be read");
            int blue = 0, total = 0;
            for (int y = 8; y < shot.Height; y += 24)
                for (int x = 8; x < shot.Width; x += 24)
                {
                    var c = Raylib.GetImageColor(shot, x, y);
                    total++;
                    // The clear colour in bytes: 0.16 × 255 ≈ 41, 0.42 × 255 ≈ 107 and 0.86 × 255
                    // ≈ 219. A difference of up to 7 is accepted for rounding.
                    if (Math.Abs(c.R - 41) < 8 && Math.Abs(c.G - 107) < 8 && Math.Abs(c.B - 219) < 8) blue++;
                }
            // Fewer than one sample in fifty may be the clear colour. With 1500 samples, that
            // means at most 29.
            Assert.True(blue < total / 50, $"the interstitial should cover the game: {blue} of {total} samples show the clear colour");
        }
        finally { Raylib.UnloadImage(shot); }

        var after = Raylib.LoadImage(bannerShot);
        try
        {
            // A point in the upper middle, well away from the banner, where the clear colour
            // should be seen again.
            var mid = Raylib.GetImageColor(after, after.Width / 2, after.Height / 3);
            Assert.True(Math.Abs(mid.B - 219) < 10 && Math.Abs(mid.R - 41) < 10, $"after the close the game shows again, got ({mid.R},{mid.G},{mid.B})");
            // Half way across the banner and a tenth of the way down, where it is expected to be
            // nearly white.
            var strip = Raylib.GetImageColor(after, (int)(banner.X + banner.Width * 0.5f), (int)(banner.Y + banner.Height * 0.1f));
            Assert.True(strip.R > 200 && strip.G > 200 && strip.B > 200, $"the banner strip at the bottom, got ({strip.R},{strip.G},{strip.B})");
            // Three pixels in from the left edge and three above the banner, so just outside it.
            // The panel colour 0.1 is about 26 in bytes, and below 40 passes.
            var panel = Raylib.GetImageColor(after, 3, (int)banner.Y - 3);
            Assert.True(panel.R < 40 && panel.G < 40 && panel.B < 40, $"the panel behind the banner shows its border, got ({panel.R},{panel.G},{panel.B})");
        }
        finally { Raylib.UnloadImage(after); }
        // Reached only when the checks have passed. A failed one throws earlier and leaves the
        // screenshots in place to look at.
        if (Environment.GetEnvironmentVariable("DEMO_ADS_SHOTS") == null) Directory.Delete(dir, recursive: true);
    }
}
