/*
 * Drives the demo ad network on a headless engine and checks loading, showing, rewards, banners,
 * consent, revenue and settings mostly through the events it raises. A typical test takes settings
 * from Quick, changes what it needs, and builds a Rig, which installs the network and records its
 * events as text lines. The test then steps frames until a line or a state appears, within a limit
 * counted at 60 frames a second. The steady-state class does without the Rig and measures memory
 * allocated while ads are on screen.
 */
using Kiln.Hosting;
using Kiln.Input;
using Kiln.Services;
using Kiln.Services.Local;

namespace Kiln.Tests.Services.Ads;

public class DemoAdNetworkTests
{
    /// <summary>
    /// Gives a new object on each call, so a test may change it freely. A fill rate of 1 lets tests
    /// about showing rely on a load succeeding, and the short latencies answer within half a
    /// second. The nested braces set values on the format objects the settings already hold, so
    /// whatever they do not name keeps its default.
    /// </summary>
    static DemoAdNetworkSettings Quick(float fill = 1f) => new()
    {
        InitLatency = new DemoAdRange(0.1f, 0.1f),
        Interstitial = { FillRate = fill, LoadLatency = new DemoAdRange(0.2f, 0.5f) },
        Rewarded = { FillRate = fill, LoadLatency = new DemoAdRange(0.2f, 0.5f) },
        AppOpen = { FillRate = fill, LoadLatency = new DemoAdRange(0.2f, 0.5f) },
        Banner = { FillRate = fill, LoadLatency = new DemoAdRange(0.2f, 0.5f) },
    };

    /// <summary>
    /// Owns the host and network of one test and records events as exact strings: format, action,
    /// id and, for failures, the error code. Tests compare whole lines, so a changed wording here
    /// must be changed in them too; a check that expects a count of zero would go on passing
    /// without it.
    /// </summary>
    sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly DemoAdNetwork Net;
        public readonly List<string> Events = new();

        public Rig(DemoAdNetworkSettings settings, int seed = 3, string? dataPath = null)
        {
            Log.ConsoleLevel = LogLevel.Error;
            Host = new HeadlessHost(seed, dataPath: dataPath);
            Net = DemoAdNetwork.Install(Host.Engine, settings);
            foreach (var ch in new[] { Net.Interstitials, Net.Rewarded, Net.AppOpen })
            {
                // Each turn of the loop has its own copy, so the handlers of one channel write
                // that channel's format into their lines.
                var f = ch.Format;
                ch.Loaded += (id, _) => Add($"{f} loaded {id}");
                ch.LoadFailed += (id, e) => Add($"{f} failed {id} {e.Code}");
                ch.Displayed += (id, _) => Add($"{f} displayed {id}");
                ch.DisplayFailed += (id, e, _) => Add($"{f} display failed {id} {e.Code}");
                ch.Hidden += (id, _) => Add($"{f} hidden {id}");
                ch.Clicked += (id, _) => Add($"{f} clicked {id}");
                ch.RevenuePaid += (id, i) => Add($"{f} paid {id}");
                ch.RewardReceived += (id, r, _) => Add($"{f} reward {id}");
            }
            Net.Banners.Loaded += (id, _) => Add($"Banner loaded {id}");
            Net.Banners.LoadFailed += (id, e) => Add($"Banner failed {id} {e.Code}");
            Net.Banners.RevenuePaid += (id, _) => Add($"Banner paid {id}");
            Net.Banners.Expanded += (id, _) => Add($"Banner expanded {id}");
            Net.Banners.Collapsed += (id, _) => Add($"Banner collapsed {id}");
        }

        /// <summary>
        /// Notifications can arrive on worker threads when the network's clock is set that way, so
        /// writing here and reading in Count and Index take the same lock.
        /// </summary>
        void Add(string e) { lock (Events) Events.Add(e); }

        public int Count(string e) { lock (Events) return Events.Count(x => x == e); }
        /// <summary>
        /// Finds the first match. A line that was never recorded gives -1, which compares as
        /// earlier than any real position.
        /// </summary>
        public int Index(string e) { lock (Events) return Events.IndexOf(e); }

        /// <summary>
        /// Turns seconds into a frame limit, so 2f allows 120 frames. The result is false when the
        /// limit runs out first, which is why callers usually assert it.
        /// </summary>
        public bool RunUntil(Func<bool> done, float seconds) => Host.RunUntil(done, (int)(seconds * 60));

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.35f)]
    [InlineData(0.8f)]
    [InlineData(1f)]
    public void Loads_fill_at_the_settings_rate_and_the_rest_answer_with_the_no_fill_error(float fill)
    {
        var s = Quick(fill);
        // A code set by the test shows that failures carry the configured value.
        s.Interstitial.NoFillErrorCode = 777;
        using var rig = new Rig(s);
        const int loads = 200;
        for (int i = 0; i < loads; i++) rig.Net.Interstitials.Load("inter-" + i);
        Assert.True(rig.RunUntil(() => rig.Events.Count == loads, 2f));
        int filled = rig.Events.Count(e => e.StartsWith("Interstitial loaded"));
        int noFill = rig.Events.Count(e => e.StartsWith("Interstitial failed") && e.EndsWith(" 777"));
        // If a failure carried any other code it would be in neither count, and the sum would fall
        // short of 200.
        Assert.Equal(loads, filled + noFill);
        // A tenth either way is allowed: a rate of 0.35 must fill between 50 and 90 of the 200
        // loads.
        Assert.InRange(filled / (float)loads, fill - 0.1f, fill + 0.1f);
    }

    [Theory]
    [InlineData(DemoAdBehaviour.Normal, 0.5f, 1.0f)]
    [InlineData(DemoAdBehaviour.Slow, 2.5f, 5.0f)]
    public void A_load_is_answered_on_a_seeded_frame_within_its_latency(DemoAdBehaviour behaviour, float min, float max)
    {
        var s = Quick();
        s.Behaviour = behaviour;
        // Both cases use this same range. Slow is expected to stretch it five times, from 0.5 and
        // 1.0 seconds to 2.5 and 5.0.
        s.Rewarded.LoadLatency = new DemoAdRange(0.5f, 1.0f);
        using var rig = new Rig(s);
        int start = rig.Host.Engine.Clock.FrameCount;
        rig.Net.Rewarded.Load("r");
        Assert.True(rig.RunUntil(() => rig.Count("Rewarded loaded r") == 1, 10f));
        float seconds = (rig.Host.Engine.Clock.FrameCount - start) / 60f;
        // The 0.05 of slack is three frames at 60 a second.
        Assert.InRange(seconds, min - 0.05f, max + 0.05f);
    }

    [Fact]
    public void No_fill_preset_and_offline_fail_every_load_with_their_own_errors()
    {
        var s = Quick();
        // Quick asks for a fill rate of 1, so a failure here has to come from the preset. The test
        // sets no error code, hence the default of 204 in the checks below.
        s.Behaviour = DemoAdBehaviour.NoFill;
        using var rig = new Rig(s);
        rig.Net.Interstitials.Load("a");
        rig.Net.Banners.Create("b", AdBannerPosition.BottomCenter);
        Assert.True(rig.RunUntil(() => rig.Events.Count == 2, 3f));
        Assert.Equal(1, rig.Count("Interstitial failed a 204"));
        Assert.Equal(1, rig.Count("Banner failed b 204"));

        // The preset goes back to Normal on the running network, so that Offline is the one cause
        // left for the next two errors.
        rig.Net.Behaviour = DemoAdBehaviour.Normal;
        rig.Net.Offline = true;
        rig.Net.AppOpen.Load("o");
        AdSdkError? consentError = null;
        // The form's callback may bring a null error, so a separate flag tells "answered without
        // an error" from "not answered yet".
        bool answered = false;
        rig.Net.ShowConsentForm(e => { consentError = e; answered = true; });
        Assert.True(rig.RunUntil(() => answered && rig.Count($"AppOpen failed o {s.NetworkErrorCode}") == 1, 3f));
        Assert.NotNull(consentError);
        Assert.Equal(s.NetworkErrorCode, consentError!.Code);
    }

    [Fact]
    public void In_the_window_every_notification_comes_on_a_worker_thread()
    {
        using var rig = new Rig(Quick());
        // Set before Initialize and Load, so that both answers below are delivered this way.
        rig.Net.Clock.CallbacksOnWorkerThreads = true;
        // This thread steps the engine, so its id is the one that must not turn up among the
        // callbacks.
        int main = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        rig.Net.Initialized += () => { lock (threads) threads.Add(Environment.CurrentManagedThreadId); };
        rig.Net.Interstitials.Loaded += (_, _) => { lock (threads) threads.Add(Environment.CurrentManagedThreadId); };
        rig.Net.Initialize();
        rig.Net.Interstitials.Load("i");
        // Frames at a real pace, so the worker threads get their turn as they would in the window.
        for (int i = 0; i < 600 && !Done(); i++)
        {
            rig.Host.Step();
            Thread.Sleep(2);
        }
        Assert.True(Done());
        // Two entries are expected, one from Initialized and one from the interstitial load. The
        // loop gives up after 600 frames, so reaching this state has to be asserted.
        bool Done() { lock (threads) return threads.Count == 2; }
        Assert.DoesNotContain(main, threads);
    }

    [Fact]
    public void Initialised_is_raised_once_however_often_initialise_is_called()
    {
        using var rig = new Rig(Quick());
        int raised = 0;
        rig.Net.Initialized += () => raised++;
        rig.Net.SetUserId("install-1234");
        // The first two calls fall inside the 0.1 second start-up latency and the third comes a
        // second after them, so both a repeat during start-up and one after it are covered.
        rig.Net.Initialize();
        rig.Net.Initialize();
        rig.Host.Run(60);
        rig.Net.Initialize();
        rig.Host.Run(60);
        Assert.Equal(1, raised);
        Assert.True(rig.Net.IsInitialized);
        Assert.Equal("install-1234", rig.Net.UserId);
    }

    [Fact]
    public void A_consent_region_asks_on_the_first_launch_before_initialising_and_never_again()
    {
        var data = Path.Combine(Path.GetTempPath(), "demo-ads-consent-" + Guid.NewGuid().ToString("N"));
        try
        {
            var s = Quick();
            s.Geography = AdConsentGeography.Gdpr;
            // Keeps the form waiting for the click below.
            s.AutoClose = false;
            using (var rig = new Rig(s, dataPath: data))
            {
                rig.Net.Initialize();
                Assert.True(rig.RunUntil(() => rig.Net.Overlay?.Consent.IsOpen == true, 2f));
                // Two more seconds are far longer than the 0.1 second latency, so it is the open
                // form that holds initialisation back.
                rig.Host.Run(120);
                Assert.False(rig.Net.IsInitialized);
                Assert.Equal(AdConsentGeography.Unknown, rig.Net.ConsentGeography);
                // Refusing is an answer too: initialisation goes on and the region becomes known,
                // with ConsentGiven left false.
                rig.Net.Overlay!.Consent.RefuseButton.Click();
                Assert.True(rig.RunUntil(() => rig.Net.IsInitialized, 2f));
                Assert.Equal(AdConsentGeography.Gdpr, rig.Net.ConsentGeography);
                Assert.False(rig.Net.ConsentGiven);
            }
            // A second rig on the same data folder plays the next launch. It can skip the form
            // only by finding the answer the first one left there.
            using (var rig = new Rig(s, dataPath: data))
            {
                rig.Net.Initialize();
                Assert.True(rig.RunUntil(() => rig.Net.IsInitialized, 2f));
                // The overlay may be null when nothing has needed it, which counts as no form
                // open.
                Assert.False(rig.Net.Overlay?.Consent.IsOpen ?? false);
            }
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    [Fact]
    public void Headless_an_interstitial_plays_its_seeded_length_and_closes_itself()
    {
        using var rig = new Rig(Quick());
        rig.Net.Interstitials.Load("i");
        Assert.True(rig.RunUntil(() => rig.Net.Interstitials.IsReady("i"), 2f));
        int shownAt = rig.Host.Engine.Clock.FrameCount;
        rig.Net.Interstitials.Show("i");
        Assert.True(rig.RunUntil(() => rig.Count("Interstitial hidden i") == 1, 20f));
        float up = (rig.Host.Engine.Clock.FrameCount - shownAt) / 60f;
        // The ad must stay up at least until it could be closed, and at most for its longest
        // seeded length plus 0.2 seconds, or 12 frames, of slack.
        Assert.InRange(up, rig.Net.Settings.InterstitialCloseDelay, rig.Net.Settings.InterstitialAutoLength.Max + 0.2f);
        Assert.True(rig.Index("Interstitial displayed i") < rig.Index("Interstitial paid i"));
        Assert.True(rig.Index("Interstitial paid i") < rig.Index("Interstitial hidden i"));
        Assert.Null(rig.Net.ShownFormat);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(1f, false)]
    public void Headless_a_rewarded_video_is_watched_to_its_end_unless_the_seeded_choice_closes_it_early(float earlyChance, bool rewarded)
    {
        var s = Quick();
        s.RewardedEarlyCloseChance = earlyChance;
        // Several seeds are tried so that the rule does not rest on one lucky draw.
        for (int seed = 1; seed <= 4; seed++)
        {
            using var rig = new Rig(s, seed);
            rig.Net.Rewarded.Load("r");
            Assert.True(rig.RunUntil(() => rig.Net.Rewarded.IsReady("r"), 2f));
            rig.Net.Rewarded.Show("r");
            Assert.True(rig.RunUntil(() => rig.Count("Rewarded hidden r") == 1, 20f));
            int hiddenAt = rig.Host.Engine.Clock.FrameCount;
            // The result is not checked because a video closed early never gets a reward and this
            // wait must then run its full second. The count on the next line decides.
            rig.RunUntil(() => rig.Count("Rewarded reward r") == 1, 1f);
            Assert.Equal(rewarded ? 1 : 0, rig.Count("Rewarded reward r"));
            // The reward may come on either side of the close. When it comes after, the wait above
            // stopped as it arrived, so the current frame is the reward's frame; 27 frames are
            // 0.45 seconds.
            if (rewarded && rig.Index("Rewarded reward r") > rig.Index("Rewarded hidden r"))
                Assert.True(rig.Host.Engine.Clock.FrameCount - hiddenAt <= 27, "a late reward must come within half a second of the close");
        }
    }

    [Fact]
    public void A_player_closing_a_rewarded_video_is_asked_first_and_only_the_end_of_the_video_earns_the_reward()
    {
        var s = Quick();
        s.AutoClose = false;
        using var rig = new Rig(s);
        rig.Net.Rewarded.Load("r");
        Assert.True(rig.RunUntil(() => rig.Net.Rewarded.IsReady("r"), 2f));
        rig.Net.Rewarded.Show("r");
        rig.Host.Run(60);
        var view = rig.Net.Overlay!.Fullscreen;
        view.CloseButton.Click();
        Assert.True(view.ConfirmOpen);
        // Four seconds with the question open must not move the video on; after Resume it has to
        // reach its end within six.
        rig.Host.Run(240);
        Assert.False(view.RewardCompleted, "the video stands still while the question is up");
        view.ResumeButton.Click();
        Assert.True(rig.RunUntil(() => view.RewardCompleted, 6f));
        // Once the reward is earned the same button closes at once: nothing answers a question
        // here, yet the ad has to be hidden within a second.
        view.CloseButton.Click();
        Assert.True(rig.RunUntil(() => rig.Count("Rewarded reward r") == 1 && rig.Count("Rewarded hidden r") == 1, 1f));

        // The second round uses the same rig and id, so the counts carry on: hidden must reach 2
        // while the reward stays at 1.
        rig.Net.Rewarded.Load("r");
        Assert.True(rig.RunUntil(() => rig.Net.Rewarded.IsReady("r"), 2f));
        rig.Net.Rewarded.Show("r");
        rig.Host.Run(30);
        view.CloseButton.Click();
        view.LeaveButton.Click();
        Assert.True(rig.RunUntil(() => rig.Count("Rewarded hidden r") == 2, 1f));
        // A reward may trail the close by up to half a second, so a full second passes before its
        // absence is believed.
        rig.Host.Run(60);
        Assert.Equal(1, rig.Count("Rewarded reward r"));
    }

    [Fact]
    public void A_show_without_a_ready_ad_or_over_another_ad_fails_to_display()
    {
        var s = Quick();
        s.AutoClose = false;
        using var rig = new Rig(s);
        // This id was never loaded, which gives code 4002.
        rig.Net.Interstitials.Show("nothing");
        rig.Net.AppOpen.Load("o");
        rig.Net.Interstitials.Load("i");
        Assert.True(rig.RunUntil(() => rig.Net.AppOpen.IsReady("o") && rig.Net.Interstitials.IsReady("i"), 2f));
        // Both ads are ready by now, so the interstitial can fail only because the app-open ad is
        // already up. That gives 4001, and the first ad stays on screen.
        rig.Net.AppOpen.Show("o");
        rig.Net.Interstitials.Show("i");
        rig.Host.Run(5);
        Assert.Equal(1, rig.Count("Interstitial display failed nothing 4002"));
        Assert.Equal(1, rig.Count("Interstitial display failed i 4001"));
        Assert.Equal(AdUnitFormat.AppOpen, rig.Net.ShownFormat);
    }

    [Fact]
    public void A_full_screen_ad_takes_the_keys_and_the_back_key_closes_it_once_its_close_button_is_up()
    {
        var s = Quick();
        s.AutoClose = false;
        using var rig = new Rig(s);
        rig.Net.Interstitials.Load("i");
        Assert.True(rig.RunUntil(() => rig.Net.Interstitials.IsReady("i"), 2f));
        rig.Net.Interstitials.Show("i");
        var input = rig.Host.Engine.Input;
        bool gameSawKey = false;
        var probe = new Entity("Probe").Add<KeyProbe>();
        probe.Seen = () => gameSawKey = true;
        int f = rig.Host.Engine.Clock.FrameCount;
        // Escape comes 10 frames after the show, too early for the close button, so the ad must
        // stay up and still keep the key from the game. Space covers the probe's IsDown check as
        // well as WasPressed.
        rig.Host.Input.Press(Key.Escape, f + 10).Press(Key.Space, f + 12, 30);
        rig.Host.Run(60);
        Assert.False(gameSawKey);
        Assert.Equal(AdUnitFormat.Interstitial, rig.Net.ShownFormat);
        f = rig.Host.Engine.Clock.FrameCount;
        // With 60 frames already run, this press lands about 260 frames, or 4.3 seconds, after the
        // show. AutoClose is off, so the key is what has to close the ad.
        rig.Host.Input.Press(Key.Escape, f + 200);
        Assert.True(rig.RunUntil(() => rig.Count("Interstitial hidden i") == 1, 5f));
        Assert.False(gameSawKey);
        _ = input;
    }

    /// <summary>
    /// Plays the part of game code that reads the keyboard on each tick. It asks the engine's input
    /// directly, so it reports a key only if the ad let it through.
    /// </summary>
    sealed class KeyProbe : Component
    {
        public Action? Seen;
        protected override void Tick()
        {
            var i = Entity.Engine!.Input;
            if (i.WasPressed(Key.Escape) || i.IsDown(Key.Space)) Seen?.Invoke();
        }
    }

    [Fact]
    public void A_shown_banner_refreshes_on_its_interval_with_a_new_creative_and_is_paid_per_impression()
    {
        var s = Quick();
        s.BannerRefreshSeconds = 2f;
        using var rig = new Rig(s);
        rig.Net.Banners.Create("b", AdBannerPosition.BottomCenter);
        Assert.True(rig.RunUntil(() => rig.Count("Banner loaded b") == 1, 2f));
        // Five seconds is two and a half refresh intervals. A banner that is loaded but not shown
        // must neither refresh nor be paid in that time.
        rig.Host.Run(300);
        Assert.Equal(0, rig.Count("Banner paid b"));
        Assert.Equal(1, rig.Count("Banner loaded b"));
        rig.Net.Banners.Show("b");
        rig.Host.Run(5);
        var first = rig.Net.Overlay!.Banner.Ad;
        Assert.NotNull(first);
        Assert.True(rig.RunUntil(() => rig.Count("Banner loaded b") == 2, 4f));
        rig.Host.Run(5);
        // The refresh must bring a new ad object and also a different creative, and each of the
        // two impressions is paid once.
        Assert.NotSame(first, rig.Net.Overlay.Banner.Ad);
        Assert.NotEqual(first!.Creative, rig.Net.Overlay.Banner.Ad!.Creative);
        Assert.Equal(2, rig.Count("Banner paid b"));
        rig.Net.Banners.StopAutoRefresh("b");
        // The banner is still shown for these five seconds, so the missing third load is due to
        // StopAutoRefresh.
        rig.Host.Run(300);
        Assert.Equal(2, rig.Count("Banner loaded b"));
        rig.Net.Banners.Hide("b");
        rig.Host.Run(2);
        Assert.False(rig.Net.Overlay.Banner.IsShown);
        rig.Net.Banners.Destroy("b");
        // Asking for the layout of a destroyed banner gives the default value and does not throw.
        Assert.Equal(default, rig.Net.Banners.GetLayout("b"));
    }

    [Fact]
    public void A_collapsible_banner_opens_expanded_and_collapses_by_itself_headless()
    {
        using var rig = new Rig(Quick());
        rig.Net.Banners.Create("b", AdBannerPosition.BottomCenter);
        // No frame has run since Create, so the parameter is in place before the banner's first ad
        // can load.
        rig.Net.Banners.SetExtraParameter("b", "collapsible", "bottom");
        rig.Net.Banners.Show("b");
        Assert.True(rig.RunUntil(() => rig.Count("Banner expanded b") == 1, 3f));
        var open = rig.Net.Banners.GetLayout("b");
        Assert.True(rig.RunUntil(() => rig.Count("Banner collapsed b") == 1, 6f));
        Assert.True(rig.Net.Banners.GetLayout("b").Height < open.Height);
    }

    /// <summary>
    /// The expected heights fit 15% of the width, measured in units of 96 dpi and kept between 50
    /// and 90. A width of 540 gives 81; 320 gives 48, raised to 50; 1600 gives 240, cut to 90. At
    /// 192 dpi, 1080 pixels count as 540 units, and 81 units are 162 pixels.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 96f, 81f)]
    [InlineData(320, 640, 96f, 50f)]
    [InlineData(1080, 1920, 192f, 162f)]
    [InlineData(1600, 900, 96f, 90f)]
    public void An_adaptive_banner_is_as_wide_as_the_window_and_as_tall_as_its_width_and_density_ask(int w, int h, float dpi, float height)
    {
        using var rig = new Rig(Quick());
        rig.Host.Engine.Screen.Resize(w, h);
        rig.Host.Engine.Screen.Dpi = dpi;
        rig.Net.Banners.Create("b", AdBannerPosition.BottomCenter);
        // No frame has run yet, so the layout must be known from Create alone, without waiting for
        // an ad. The window's size and density therefore have to be set before this point.
        var r = rig.Net.Banners.GetLayout("b");
        Assert.Equal(w, r.Width);
        Assert.Equal(height, r.Height, 0.5f);
        Assert.Equal(h, r.YMax, 0.5f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void Revenue_is_drawn_from_the_format_range_and_negative_only_when_the_network_cannot_work_it_out(float errorRate)
    {
        var s = Quick();
        s.RevenueErrorRate = errorRate;
        s.Interstitial.RevenueMin = 0.01;
        s.Interstitial.RevenueMax = 0.02;
        s.Interstitial.Currency = "EUR";
        using var rig = new Rig(s);
        var revenues = new List<AdSdkInfo>();
        rig.Net.Interstitials.Loaded += (_, i) => revenues.Add(i);
        // The same id is loaded twenty times without waiting, and each call must get an answer of
        // its own.
        for (int i = 0; i < 20; i++) rig.Net.Interstitials.Load("i");
        Assert.True(rig.RunUntil(() => revenues.Count == 20, 2f));
        Assert.All(revenues, i => Assert.Equal("EUR", i.Currency));
        // The two rates are the extremes, so no draw is left to chance: at 0 each revenue lies in
        // the range, at 1 each is negative. The currency is filled in either way.
        if (errorRate == 0f) Assert.All(revenues, i => Assert.InRange(i.Revenue, 0.01, 0.02));
        else Assert.All(revenues, i => Assert.True(i.Revenue < 0));
    }

    [Fact]
    public void The_shipped_settings_file_reads_and_a_broken_range_is_mended_with_a_log_line()
    {
        // Climbs from the test's output folder to the first parent that holds assets/Ads.
        // GetDirectoryName gives null above the root, which ends the loop and fails the next
        // assertion.
        var dir = AppContext.BaseDirectory;
        while (dir != null && !Directory.Exists(Path.Combine(dir, "assets", "Ads"))) dir = Path.GetDirectoryName(dir);
        Assert.NotNull(dir);
        var text = File.ReadAllText(Path.Combine(dir!, "assets", "Ads", "DemoAdNetwork.json"));
        var shipped = System.Text.Json.JsonSerializer.Deserialize<DemoAdNetworkSettings>(text, Assets.Json)!.Checked();
        Assert.Equal("BrickHatch", shipped.AppName);
        Assert.InRange(shipped.Interstitial.FillRate, 0.01f, 1f);
        Assert.NotEmpty(shipped.Rewarded.Networks);

        var lines = new List<string>();
        void Listen(LogMessage m) { lock (lines) lines.Add(m.Text); }
        // The event is static, so the handler would outlive this test and keep collecting lines if
        // the finally block did not remove it.
        Log.MessageLogged += Listen;
        try
        {
            // Both values break a rule: a fill rate of 3 must come back as 1, and a latency from 2
            // down to 1 must come back in order. The check leaves open how the range is put in
            // order.
            var bad = new DemoAdNetworkSettings { Banner = { FillRate = 3f, LoadLatency = new DemoAdRange(2f, 1f) } }.Checked();
            Assert.Equal(1f, bad.Banner.FillRate);
            Assert.True(bad.Banner.LoadLatency.Min <= bad.Banner.LoadLatency.Max);
        }
        finally { Log.MessageLogged -= Listen; }
        lock (lines) Assert.Contains(lines, l => l.Contains("Banner fill rate 3"));
    }
}

public class DemoAdNetworkSteadyStateTests
{
    [Fact]
    public void A_shown_banner_and_a_playing_rewarded_video_allocate_nothing_frame_to_frame()
    {
        Log.ConsoleLevel = LogLevel.Error;
        using var host = new Kiln.Hosting.HeadlessHost(2);
        // The settings keep one-off work out of the measured frames: the 30 second video outlasts
        // the 7 seconds run after the show, AutoClose cannot end it, and the next banner refresh
        // is 1000 seconds away.
        var net = DemoAdNetwork.Install(host.Engine, new DemoAdNetworkSettings
        {
            AutoClose = false,
            RewardedLength = 30f,
            BannerRefreshSeconds = 1000f,
            Rewarded = { FillRate = 1f, LoadLatency = new DemoAdRange(0.1f, 0.1f) },
            Banner = { FillRate = 1f, LoadLatency = new DemoAdRange(0.1f, 0.1f) },
        });
        net.Banners.Create("b", AdBannerPosition.BottomCenter);
        net.Banners.Show("b");
        net.Rewarded.Load("r");
        Assert.True(host.RunUntil(() => net.Rewarded.IsReady("r"), 60));
        net.Rewarded.Show("r");
        // Two seconds of warm-up let first-time work, such as building the views, happen before
        // counting starts.
        host.Run(120);
        Assert.Equal(AdUnitFormat.Rewarded, net.ShownFormat);
        Assert.True(net.Overlay!.Banner.IsShown);
        long before = ThreadAllocations.Begin();
        host.Run(300);
        // Read before the message below is built, so that string is not counted.
        long allocated = ThreadAllocations.Since(before);
        Assert.True(allocated == 0, $"{allocated} bytes allocated over 300 frames");
    }
}
