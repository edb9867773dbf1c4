/// <summary>
/// The same level and seed in two separate processes: hashing, thread start-up and memory layout differ
/// between processes, so anything that leans on them (a solver's contact order, a set walked in hash order)
/// makes the runs part, where two plays inside one process would still agree.
/// </summary>
[Collection("App processes")]
public class CrossProcessRepeatTests
{
    [SkippableTheory]
    [InlineData(1, 7)]
    [InlineData(12, 7)]
    [InlineData(25, 7)]
    [InlineData(25, 11)]
    public void Two_processes_play_a_level_alike_second_by_second_to_the_same_result_line(int level, int seed)
    {
        Skip.If(AppProcess.AppDll == null, "the game is not built next to the tests");
        var runs = new[] { Start(level, seed), Start(level, seed) };
        var results = runs.Select(r => (Result: AppProcess.Finish(r.Process), r.Data, r.Hashes)).ToArray();
        try
        {
            foreach (var (result, _, _) in results) Assert.True(result.ExitCode == 0, result.ToString());
            var lines = results.Select(r => Assert.Single(r.Result.OutLines)).ToArray();
            Assert.StartsWith("{\"level\":" + level + ",\"result\":\"", lines[0]);
            Assert.DoesNotContain("timeout", lines[0]);

            var a = File.ReadAllLines(results[0].Hashes);
            var b = File.ReadAllLines(results[1].Hashes);
            Assert.True(a.Length > 20, $"only {a.Length} seconds traced");
            for (int i = 0; i < Math.Min(a.Length, b.Length); i++)
                Assert.True(a[i] == b[i], $"the runs part at second {i + 1}: '{a[i]}' against '{b[i]}'");
            Assert.Equal(a.Length, b.Length);
            Assert.Equal(lines[0], lines[1]);
        }
        finally
        {
            foreach (var (_, data, _) in results)
                try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    static (System.Diagnostics.Process Process, string Data, string Hashes) Start(int level, int seed)
    {
        var data = Directory.CreateTempSubdirectory("bh-repeat-").FullName;
        var hashes = Path.Combine(data, "hashes.txt");
        var p = AppProcess.Start(new[]
        {
            "--headless", "--autoplay", "--level", level.ToString(), "--seed", seed.ToString(),
            "--data-dir", data, "--state-hash", hashes,
        });
        return (p, data, hashes);
    }
}
