using System.Numerics;
using Kiln.Hosting;
using Kiln.Input;
using Kiln.Services;
using Kiln.Services.Local;
using Kiln.UI;
using Raylib_cs;

namespace Kiln.Tests.Services.Ads;

/// <summary>The demo network's ads drawn in a real window. One window per process: run with the other window tests.</summary>
[Collection("Window")]
public class DemoAdWindowTests
{
    static DemoAdNetworkSettings Full() => new()
    {
        AutoClose = false,
        InitLatency = new DemoAdRange(0.05f, 0.05f),
        Interstitial = { FillRate = 1f, LoadLatency = new DemoAdRange(0.05f, 0.1f) },
        Rewarded = { FillRate = 1f, LoadLatency = new DemoAdRange(0.05f, 0.1f) },
        AppOpen = { FillRate = 1f, LoadLatency = new DemoAdRange(0.05f, 0.1f) },
        Banner = { FillRate = 1f, LoadLatency = new DemoAdRange(0.05f, 0.1f) },
    };

    [WindowFact]
    public void Every_format_draws_over_the_window_and_each_screenshot_shows_it()
    {
        Kiln.Log.ConsoleLevel = LogLevel.Warning;
        var dir = Environment.GetEnvironmentVariable("DEMO_ADS_SHOTS") ?? Path.Combine(Path.GetTempPath(), $"demo-ads-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        var engine = new Engine(new EngineOptions { Seed = 7, DataPath = Path.Combine(dir, "data") });
        using (var host = new DesktopHost(engine))
        {
            host.ClearColor = new Kiln.Color(0.2f, 0.5f, 0.3f);
            engine.InputSource = new ScriptedInput();
            StandardModules.InstallCore(engine);
            engine.AddModule(new UiRenderModule());
            var net = DemoAdNetwork.Install(engine, Full());
            net.Clock.CallbacksOnWorkerThreads = true;
            net.SetUserId("window-test-user");
            net.Initialize();
            Assert.True(RunUntil(host, () => net.IsInitialized, 600));

            foreach (var (format, channel, at) in new (string, IAdMediationFullscreen, float)[]
                     { ("interstitial", net.Interstitials, 3.5f), ("rewarded", net.Rewarded, 2.5f), ("app-open", net.AppOpen, 1.5f) })
            {
                channel.Load("unit-" + format);
                Assert.True(RunUntil(host, () => channel.IsReady("unit-" + format), 600), format + " did not load");
                channel.Show("unit-" + format);
                var shot = Path.Combine(dir, format + ".png");
                host.Run((int)(at * 60), shot);
                Assert.Equal(channel.Format, net.ShownFormat);
                AssertCovered(shot, host.ClearColor, format);
                var view = net.Overlay!.Fullscreen;
                if (channel.Format == AdUnitFormat.Rewarded)
                {
                    view.CloseButton.Click();
                    host.Run(10, Path.Combine(dir, "rewarded-confirm.png"));
                    Assert.True(view.ConfirmOpen);
                    view.ResumeButton.Click();
                    Assert.True(RunUntil(host, () => view.RewardCompleted, 900));
                    host.Run(20, Path.Combine(dir, "rewarded-end.png"));
                }
                if (channel.Format == AdUnitFormat.AppOpen) view.ContinueButton.Click();
                else view.CloseButton.Click();
                Assert.True(RunUntil(host, () => net.ShownFormat == null, 60));
            }

            net.Banners.Create("unit-banner", AdBannerPosition.BottomCenter);
            net.Banners.Show("unit-banner");
            var bannerShot = Path.Combine(dir, "banner.png");
            Assert.True(RunUntil(host, () => net.Overlay!.Banner.IsShown, 600));
            host.Run(10, bannerShot);
            var layout = net.Banners.GetLayout("unit-banner");
            Assert.True(layout.Height > 40 && layout.YMax <= 960.5f, $"banner layout {layout}");
            AssertBannerStrip(bannerShot, layout, host.ClearColor);

            net.Banners.SetExtraParameter("unit-banner", "collapsible", "bottom");
            net.Banners.Load("unit-banner");
            Assert.True(RunUntil(host, () => net.Overlay!.Banner.Expanded, 600));
            host.Run(10, Path.Combine(dir, "banner-expanded.png"));

            net.ShowMediationDebugger();
            Assert.True(RunUntil(host, () => net.Overlay!.Debugger.IsOpen, 600));
            host.Run(10, Path.Combine(dir, "debugger.png"));
            Assert.Contains("unit-interstitial", net.Overlay!.Debugger.UnitsText);
            net.Overlay.Debugger.CloseButton.Click();

            net.ShowConsentForm(_ => { });
            Assert.True(RunUntil(host, () => net.Overlay.Consent.IsOpen, 600));
            host.Run(10, Path.Combine(dir, "consent.png"));
            net.Overlay.Consent.ConsentButton.Click();
            host.Run(2, null);
        }
        if (Environment.GetEnvironmentVariable("DEMO_ADS_SHOTS") == null) Directory.Delete(dir, recursive: true);
    }

    /// <summary>Runs window frames until the condition holds (answers come on worker threads here).</summary>
    static bool RunUntil(DesktopHost host, Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !done(); i++) host.Run(1, null);
        return done();
    }

    /// <summary>The ad covers the window: next to nothing of the clear colour shows through.</summary>
    static void AssertCovered(string path, Kiln.Color clear, string what)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0, "screenshot could not be read");
            int total = 0, background = 0;
            var c0 = DesktopHost.ToRaylib(clear);
            for (int y = 4; y < image.Height; y += 16)
                for (int x = 4; x < image.Width; x += 16)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    total++;
                    if (Math.Abs(c.R - c0.R) < 6 && Math.Abs(c.G - c0.G) < 6 && Math.Abs(c.B - c0.B) < 6) background++;
                }
            Assert.True(background < total / 50, $"{what}: {background} of {total} samples still show the game's clear colour");
        }
        finally { Raylib.UnloadImage(image); }
    }

    static void AssertBannerStrip(string path, Kiln.Rect layout, Kiln.Color clear)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            var c0 = DesktopHost.ToRaylib(clear);
            // The strip's own light background in its middle, the game's colour just above it.
            var inStrip = Raylib.GetImageColor(image, (int)(layout.X + layout.Width * 0.5f), (int)(layout.Y + layout.Height * 0.12f));
            Assert.True(inStrip.R > 200 && inStrip.G > 200 && inStrip.B > 200, $"banner background, got ({inStrip.R},{inStrip.G},{inStrip.B})");
            var above = Raylib.GetImageColor(image, (int)(layout.X + layout.Width * 0.5f), (int)layout.Y - 6);
            Assert.True(Math.Abs(above.G - c0.G) < 8, $"above the banner the game shows, got ({above.R},{above.G},{above.B})");
        }
        finally { Raylib.UnloadImage(image); }
    }
}
