using Kiln.Hosting;
using Kiln.Services.Local;

namespace Kiln.Bench;

/// <summary>
/// Logging an event with three parameters from the main thread through the analytics wrapper into the local
/// store, with its writer committing in the background: median cost and bytes allocated per event.
/// </summary>
internal static class AnalyticsBench
{
    public static void Run()
    {
        var data = Directory.CreateTempSubdirectory("brickhatch-bench-analytics-").FullName;
        try
        {
            using var host = new HeadlessHost(seed: 1, dataPath: data);
            var template = Path.Combine(data, "template.json");
            File.WriteAllText(template, "{}");
            var services = LocalServices.Register(host.Engine, new LocalServicesOptions { RemoteConfigSource = template });
            _ = AnalyticsManager.instance;
            if (!host.RunUntil(() => AnalyticsManager.AnalyticsReady, 600))
            {
                Console.WriteLine("analytics-log-event: the analytics stand-in never got ready");
                return;
            }
            var parameters = new List<Parameter>
            {
                new(TrackingParameter.stage_id, 7L),
                new(TrackingParameter.session_number, 3L),
                new(TrackingParameter.play_time_sec, 41.5),
            };
            const string name = "Gameplay_win_stage_7";

            // Warm up: pools, the store's pooled records (as many as one measured burst holds) and the writer's statement.
            var store = services.Store!;
            for (int round = 0; round < 3; round++)
            {
                for (int i = 0; i < 30_000; i++) AnalyticsManager.LogEvent(name, parameters);
                store.Flush(TimeSpan.FromSeconds(60));
            }

            const int perRun = 1_000;
            double median = Program.MedianMicros(runs: 21, iterations: perRun, () => AnalyticsManager.LogEvent(name, parameters));
            store.Flush(TimeSpan.FromSeconds(60));

            const int counted = 20_000;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < counted; i++) AnalyticsManager.LogEvent(name, parameters);
            double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)counted;
            store.Flush(TimeSpan.FromSeconds(60));

            // The same with the parameters built per event, as game code does: those are the event's own.
            before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < counted; i++)
                AnalyticsManager.LogEvent(name, [new Parameter(TrackingParameter.stage_id, 7L), new Parameter(TrackingParameter.session_number, 3L),
                    new Parameter(TrackingParameter.play_time_sec, 41.5)]);
            double withOwn = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)counted;

            bool flushed = store.Flush(TimeSpan.FromSeconds(60));
            Console.WriteLine($"analytics-log-event: median {median:0.00} us per event (3 parameters, writer running), " +
                              $"{bytes:0.0} bytes allocated per event beyond its parameters, {withOwn:0.0} with them built per event; " +
                              $"{store.CommittedCount} rows committed, {store.DroppedCount} dropped{(flushed ? "" : " (writer still behind)")}");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
