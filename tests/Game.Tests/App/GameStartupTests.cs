using Kiln;
using Kiln.Hosting;
using Kiln.Services;
using Kiln.Services.Local;
using TovelGames.TovelAdsManager.API;

namespace Game.Tests.App;

/// <summary>The start-up with its services: what it waits for, how long at most, and that it hands over once.</summary>
public class GameStartupTests
{
    sealed class Run : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly StartupAnalytics? Analytics;
        public readonly List<int> DoneThreads = new();
        public readonly List<float> Progress = new();
        public readonly List<GameStartup.Step> Steps = new();
        public int DoneFrame = -1;
        public GameStartup Startup = null!;
        readonly string? ownData;

        public Run(Answer? analytics, Answer? remote, string? ads = null, float? adsBudget = null, string? dataPath = null, IUserIdentity? identity = null)
        {
            if (dataPath == null) ownData = dataPath = Directory.CreateTempSubdirectory("bh-startup-").FullName;
            Host = new HeadlessHost(seed: 3, dataPath: dataPath);
            var e = Host.Engine;
            if (analytics is { } a) e.Services.Add<IAnalyticsService>(Analytics = new StartupAnalytics(e, a));
            if (remote is { } r) e.Services.Add<IRemoteConfigService>(new StartupRemote(e, r));
            if (identity != null) e.Services.Add(identity);
            if (ads == "demo")
                DemoAdNetwork.Install(e, new DemoAdNetworkSettings { InitLatency = new DemoAdRange(0.3f, 0.3f), AutoClose = true });
            else if (ads == "silent") e.Services.Add<IAdMediationSdk>(new SilentAdSdk());
            if (ads != null) BrickHatch.Composition.LinkAds(e);
            e.App.InternetReachableOverride = true;
            Startup = GameStartup.Run(e, () =>
            {
                DoneThreads.Add(Environment.CurrentManagedThreadId);
                DoneFrame = e.Clock.FrameCount;
            }, s =>
            {
                s.ProgressChanged += Progress.Add;
                s.StepStarted += Steps.Add;
            }, adsBudget: adsBudget);
        }

        public bool RunUntilDone(int frames) => Host.RunUntil(() => DoneThreads.Count > 0, frames);

        public void Dispose()
        {
            Host.Dispose();
            if (ownData != null)
                try { Directory.Delete(ownData, true); } catch (IOException) { }
        }
    }

    static readonly int Main = Environment.CurrentManagedThreadId;

    [Theory]
    // analytics, remote config → what the start-up knows when it hands over, and within which frames (60 a second).
    [InlineData(Answer.AtOnce, Answer.AtOnce, true, true, 0, 30)]
    [InlineData(Answer.Late, Answer.Late, true, true, 2 * StartupAnalytics.LateFrames, 170)]
    [InlineData(Answer.Failing, Answer.AtOnce, false, false, 0, 30)]
    [InlineData(Answer.AtOnce, Answer.Failing, true, false, 0, 30)]
    // Nobody answers: the start-up goes on after its 3 s of real time, not the services' own longer time-outs.
    [InlineData(Answer.Never, Answer.AtOnce, null, null, 180, 200)]
    [InlineData(Answer.AtOnce, Answer.Never, true, null, 180, 200)]
    public void The_start_up_waits_for_analytics_and_remote_config_within_its_budget_and_hands_over_once(
        Answer analytics, Answer remote, bool? ready, bool? fetched, int notBefore, int notAfter)
    {
        Log.ConsoleLevel = LogLevel.Error;
        using var run = new Run(analytics, remote);
        Assert.True(run.RunUntilDone(60 * 20), "the start-up never handed over");
        Assert.InRange(run.DoneFrame, notBefore, notAfter);
        Assert.Equal(ready, run.Startup.AnalyticsInitSuccess);
        Assert.Equal(fetched, run.Startup.RemoteConfigFetched);
        Assert.Equal(new[] { GameStartup.ServicesDone, GameStartup.AdsDone, GameStartup.AllDone }, run.Progress);
        Assert.Equal(new[] { GameStartup.Step.Services, GameStartup.Step.Ads, GameStartup.Step.Quality, GameStartup.Step.Done }, run.Steps);

        // Answers that come after the budget hand over nothing more: once, on the main thread.
        run.Host.Run(60 * 12);
        Assert.Equal(new[] { Main }, run.DoneThreads);
        Assert.Equal(ready == true ? 1 : 0, run.Analytics!.Count(TrackingName.Main_Show));
    }

    [Theory]
    [InlineData("demo", null, true, 0, 120)]
    // A network that never comes up: the start-up's budget for it runs out and the game goes on without ads.
    [InlineData("silent", 1f, null, 60, 130)]
    public void The_start_up_waits_for_the_ad_library_only_within_a_budget(string network, float? adsBudget, bool? initialised, int notBefore, int notAfter)
    {
        Log.ConsoleLevel = LogLevel.Error;
        using var log = new LogCapture();
        using var run = new Run(Answer.AtOnce, Answer.AtOnce, network, adsBudget);
        Assert.True(run.RunUntilDone(60 * 40), "the start-up never handed over");
        Assert.InRange(run.DoneFrame, notBefore, notAfter);
        Assert.Equal(initialised, run.Startup.AdsManagerInitialized);
        Assert.Equal(initialised == null ? 1 : 0, log.Count(LogLevel.Warning, "the ad library has not initialised within 1 s; the game goes on without ads"));
        Assert.True(TovelAdsManager.HasInstance);
        Assert.Equal(initialised == true, TovelAdsManager.Instance.IsInitialized);
        run.Host.Run(60 * 25);
        Assert.Single(run.DoneThreads);
    }

    [Fact]
    public void The_ad_library_gets_the_per_install_user_id()
    {
        var ids = Directory.CreateTempSubdirectory("bh-ids-").FullName;
        try
        {
            var identity = new InstallIdentity(ids);
            using var run = new Run(Answer.AtOnce, Answer.AtOnce, "silent", 0.5f, identity: identity);
            Assert.True(run.RunUntilDone(600));
            Assert.Equal(identity.UserId, ((SilentAdSdk)run.Host.Engine.Services.Get<IAdMediationSdk>()).UserId);
        }
        finally
        {
            try { Directory.Delete(ids, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Without_services_the_start_up_is_through_before_the_first_frame()
    {
        using var run = new Run(null, null);
        Assert.Equal(new[] { Main }, run.DoneThreads);
        Assert.Equal(0, run.DoneFrame);
        Assert.True(run.Startup.IsDone);
        Assert.Equal(1, run.Startup.SessionNumber);
    }

    [Fact]
    public void OPEN_COUNT_is_raised_once_per_start_and_the_first_five_starts_log_their_session_event()
    {
        Log.ConsoleLevel = LogLevel.Error;
        var data = Directory.CreateTempSubdirectory("bh-sessions-").FullName;
        try
        {
            for (int start = 1; start <= 6; start++)
            {
                using var run = new Run(Answer.AtOnce, Answer.AtOnce, dataPath: data);
                // A second request in the same start counts nothing and still hands over.
                bool secondDone = false;
                GameStartup.Run(run.Host.Engine, () => secondDone = true);
                Assert.True(run.RunUntilDone(600));
                run.Host.Run(5);
                Assert.True(secondDone);
                Assert.Equal(start, run.Host.Engine.Prefs.GetInt("OPEN_COUNT"));
                Assert.Equal(start, run.Startup.SessionNumber);
                Assert.Equal(start, AppSession.GetSessionNumber(run.Host.Engine));
                for (int n = 1; n <= 6; n++)
                    Assert.Equal(n == start && n <= 5 ? 1 : 0, run.Analytics!.Count("Camp_session_" + n));
            }
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
