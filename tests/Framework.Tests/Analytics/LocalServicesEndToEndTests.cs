/*
 * Runs AnalyticsManager and RemoteConfigHelper on the local services inside a headless host, then
 * reads the event store to see what was kept. Boot registers the services, wakes both managers and
 * attaches one waiter to each; the test runs frames until the fetch has answered. The store is
 * examined after the host has been disposed. Starting a second host on the same data folder plays
 * the part of a restart.
 */
using System.Text.Json;
using Farrowdale.AnalyticsManagerNS;
using Kiln;
using Kiln.Hosting;
using Kiln.Services;
using Kiln.Services.Local;

namespace Framework.Tests.Analytics;

/// <summary>
/// xUnit runs the classes of one collection one after another, which keeps tests that share the
/// registered remote config defaults from overlapping.
/// </summary>
[Collection(RemoteConfigDefaults.Name)]
public class LocalServicesEndToEndTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before each of them and has to
    /// tolerate being repeated.
    /// </summary>
    public LocalServicesEndToEndTests() => RemoteConfigDefaults.EnsureRegistered();

    static string TemplateIn(string dir, string json)
    {
        var path = Path.Combine(dir, "template.json");
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// The order matters: services and the thread setting come before the first touch of either
    /// manager, so their first requests already find both in place.
    /// </summary>
    static (Waiter Ready, Waiter Fetch) Boot(HeadlessHost host, LocalServicesOptions options, bool workerThreads = false)
    {
        LocalServices.Register(host.Engine, options);
        ServiceClock.Of(host.Engine).CallbacksOnWorkerThreads = workerThreads;
        var ready = new Waiter();
        var fetch = new Waiter();
        _ = AnalyticsManager.instance;
        _ = RemoteConfigHelper.instance;
        AnalyticsManager.CheckWaitForReady(ready.Callback);
        RemoteConfigHelper.CheckAndHandleFetchConfig(fetch.Callback);
        return (ready, fetch);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_stand_ins_serve_the_template_and_keep_the_events_with_answers_on_the_main_thread(bool workerThreads)
    {
        var data = Directory.CreateTempSubdirectory("fw-e2e-").FullName;
        int main = Environment.CurrentManagedThreadId;
        using (var host = new HeadlessHost(dataPath: data))
        {
            var (ready, fetch) = Boot(host, new LocalServicesOptions { RemoteConfigSource = TemplateIn(data, "{ \"theme_config\": 4, \"is_using_leaderboard\": \"True\" }") }, workerThreads);
            // RunUntil gives up after its limit of 600 and returns false, so a lost answer fails
            // the test instead of hanging it. The five extra frames give a second, unwanted answer
            // time to show up.
            Assert.True(host.RunUntil(() => fetch.Answers.Count > 0, 600), "no fetch answer");
            host.Run(5);
            Assert.Equal([true], ready.Answers);
            Assert.Equal([true], fetch.Answers);
            Assert.All(ready.Threads.Concat(fetch.Threads), t => Assert.Equal(main, t));
            Assert.Equal(4, RemoteConfigHelper.GetInt("theme_config", 0));
            // The template holds the text "True", not a JSON boolean, and it must still read as
            // true. The fallbacks here, false and 0, differ from the expected values, so a
            // fallback cannot pass for a fetched value.
            Assert.True(RemoteConfigHelper.GetBool("is_using_leaderboard", false));
            AnalyticsManager.LogEvent("Gameplay_start_stage_1", [new Parameter("stage_id", 1L), new Parameter("session_number", 1L)]);
            AnalyticsManager.SetUserProperties("skin", "Character_1");
        }
        var rows = EventStoreReader.ReadAll(EventStoreReader.PathIn(data));
        var start = Assert.Single(rows, r => r.Name == "Gameplay_start_stage_1");
        Assert.Equal(1, JsonDocument.Parse(start.ParametersJson).RootElement.GetProperty("stage_id").GetInt64());
        // The rows carry the same install id as the identity file in the services folder, which
        // ties stored events to this install.
        Assert.Equal(File.ReadAllText(Path.Combine(data, LocalServices.ServicesFolder, InstallIdentity.FileName)), start.InstallId);
        Assert.Contains(rows, r => r.Kind == EventKinds.UserProperty && r.Name == "skin");
    }

    [Fact]
    public void Offline_the_next_start_plays_on_the_values_the_last_good_fetch_cached()
    {
        var data = Directory.CreateTempSubdirectory("fw-e2e-offline-").FullName;
        var template = TemplateIn(data, "{ \"theme_config\": 4 }");
        using (var host = new HeadlessHost(dataPath: data))
        {
            var (_, fetch) = Boot(host, new LocalServicesOptions { RemoteConfigSource = template });
            Assert.True(host.RunUntil(() => fetch.Answers.Count > 0, 600));
            Assert.Equal([true], fetch.Answers);
        }
        using (var host = new HeadlessHost(dataPath: data))
        {
            // Same folder and template, but offline: the fetch reports false while analytics is
            // still ready, so the 4 read below has to come from what the first run left on disk.
            var (ready, fetch) = Boot(host, new LocalServicesOptions { RemoteConfigSource = template, Offline = true });
            Assert.True(host.RunUntil(() => fetch.Answers.Count > 0, 600));
            Assert.Equal([true], ready.Answers);
            Assert.Equal([false], fetch.Answers);
            Assert.False(host.Engine.App.InternetReachable);
            Assert.Equal(4, RemoteConfigHelper.GetInt("theme_config", 0));
        }
        var failure = Assert.Single(EventStoreReader.ReadAll(EventStoreReader.PathIn(data)), r => r.Name == "RemoteConfig_Fetch_ErrorCode_1");
        // The store holds the rows of both runs. A single failure row in session 2 shows that the
        // first run logged none and that the second start was counted as a new session.
        Assert.Equal(2, failure.Session);
    }

    [Fact]
    public void With_collection_switched_off_nothing_is_kept_and_the_game_still_gets_its_answers()
    {
        var data = Directory.CreateTempSubdirectory("fw-e2e-off-").FullName;
        using (var host = new HeadlessHost(dataPath: data))
        {
            var (ready, fetch) = Boot(host, new LocalServicesOptions { RemoteConfigSource = TemplateIn(data, "{}"), CollectionDisabled = true });
            Assert.True(host.RunUntil(() => fetch.Answers.Count > 0, 600));
            Assert.Equal([true], ready.Answers);
            AnalyticsManager.LogEvent("Main_Show");
        }
        // Goes further than finding no rows: with collection off, the store file itself is not
        // created, even after an event was logged.
        Assert.False(File.Exists(EventStoreReader.PathIn(data)));
    }
}
