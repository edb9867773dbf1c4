/*
 * Turns command-line options into a batch of simulated games and reports on them. Run parses the
 * arguments, hands the settings to Play, and then writes the table, the optional CSV and the
 * report files. Play fills a queue with level and seed pairs, lets worker threads drain it, and
 * waits for them before it builds the report. Results are stored by work index, so their order
 * does not depend on which thread finishes first.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Kiln;

namespace BrickHatch.Balance;

/// <summary>
/// <c>balance [--seeds N] [--seed N] [--levels A-B] [--out DIR] [--jobs N]</c>: plays every level once per seed,
/// headless and side by side on worker threads (an engine each), prints the balance table and writes it with its
/// chart into the output folder.
/// </summary>
public static class BalanceCommand
{
    public const int DEFAULT_SEEDS = 50;
    public const string DEFAULT_OUT = "docs";

    public sealed record Settings(int Seeds, int FirstSeed, LevelRange Levels, string Out, int Jobs, string? Plays = null)
    {
        /// <summary>The command as the page shows it: what changes the plays, not where they were written.</summary>
        public string CommandText()
        {
            // Jobs, the output folder and the CSV file are left out, since they do not choose
            // which games are played.
            var sb = new StringBuilder("dotnet run --project src/BrickHatch -c Release -- balance");
            sb.Append(" --seeds ").Append(Seeds.ToString(CultureInfo.InvariantCulture));
            // The default first seed of 1 is not spelled out, which keeps the usual command short.
            if (FirstSeed != 1) sb.Append(" --seed ").Append(FirstSeed.ToString(CultureInfo.InvariantCulture));
            sb.Append(" --levels ").Append(Levels.ToString());
            return sb.ToString();
        }
    }

    public const string Usage =
        "Usage: BrickHatch balance [--seeds N] [--seed N] [--levels A-B] [--out DIR] [--jobs N] [--plays FILE]\n" +
        "  --seeds N     plays per level, seeds N in a row (default 50)\n" +
        "  --seed N      the first seed (default 1)\n" +
        "  --levels A-B  the levels to play (default 1 to the last level)\n" +
        "  --out DIR     where balance.md and balance.svg go (default docs)\n" +
        "  --jobs N      plays at a time (default: one per processor)\n" +
        "  --plays FILE  also write every play as a line of CSV";

    /// <summary>Reads the command's arguments (those after "balance"); null and the reason on a bad one.</summary>
    public static Settings? Parse(IReadOnlyList<string> args, out string? error)
    {
        int last = LevelTemplateGenerator.LEVEL_COUNT;
        int seeds = DEFAULT_SEEDS, first = 1, jobs = Environment.ProcessorCount;
        var levels = new LevelRange(1, last);
        string output = DEFAULT_OUT;
        string? playsFile = null;
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            // Takes the next argument as the value unless it starts with two dashes. So "--seed
            // -5" works, while "--seeds --jobs 4" leaves --seeds without a value and ends in its
            // error.
            string? value = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
            switch (name)
            {
                case "--seeds":
                    // On success this overwrites the default, so if an option is repeated the last
                    // value wins.
                    if (!TryInt(value, 1, 100_000, out seeds)) error = "--seeds needs a whole number from 1 to 100000";
                    break;
                case "--seed":
                    // The upper limit leaves room for the seeds that follow: at most 99,999 is
                    // added to the first one, so the sum cannot overflow.
                    if (!TryInt(value, int.MinValue, int.MaxValue - 100_000, out first)) error = "--seed needs a whole number";
                    break;
                case "--jobs":
                    if (!TryInt(value, 1, 256, out jobs)) error = "--jobs needs a whole number from 1 to 256";
                    break;
                case "--levels":
                    // TryParse has no knowledge of how many levels exist, so the upper end is
                    // checked here.
                    if (!LevelRange.TryParse(value, out levels) || levels.To > last)
                        error = $"--levels needs two level numbers A-B with 1 <= A <= B <= {last}";
                    break;
                case "--out":
                    if (string.IsNullOrWhiteSpace(value)) error = "--out needs a folder";
                    else output = value;
                    break;
                case "--plays":
                    if (string.IsNullOrWhiteSpace(value)) error = "--plays needs a file name";
                    else playsFile = value;
                    break;
                default:
                    error = $"Unknown option '{name}'";
                    break;
            }
            if (error != null) return null;
        }
        return new Settings(seeds, first, levels, output, jobs, playsFile);
    }

    /// <summary>
    /// A missing value arrives as null and fails to parse. The bounds are inclusive, and the
    /// invariant culture makes the result independent of the machine's settings.
    /// </summary>
    static bool TryInt(string? v, int min, int max, out int n) =>
        int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out n) && n >= min && n <= max;

    /// <summary>Runs the command; 0 when every play ran (whether or not the curve holds), 1 when one failed, 2 on a bad option.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter progress)
    {
        var settings = Parse(args, out var error);
        if (settings == null)
        {
            // Errors and usage go to the progress writer, which leaves the output writer for the
            // table alone.
            progress.WriteLine(error);
            progress.WriteLine(Usage);
            return 2;
        }
        var (report, plays, failures) = Play(settings, progress);
        // The report is printed and written even if some plays failed; the failures affect just
        // the exit code.
        output.Write(report.ToText());
        if (settings.Plays != null) File.WriteAllText(settings.Plays, ToCsv(plays));
        var (md, svg) = report.Write(Path.GetFullPath(settings.Out));
        progress.WriteLine($"balance: wrote {md} and {svg}");
        return failures == 0 ? 0 : 1;
    }

    /// <summary>Plays every level of <paramref name="settings"/> once per seed; a play that throws is told and left out.</summary>
    public static (BalanceReport Report, List<BalancePlayResult> Plays, int Failures) Play(Settings settings, TextWriter progress)
    {
        // With seeds 1 and 2 and levels 1 to 3 the order is (1,1), (2,1), (3,1), (1,2) and so on.
        // The list is complete before a thread starts and is then only read, so it needs no lock.
        var work = new List<(int Level, int Seed)>();
        // Seed by seed, so the long late levels are spread over the run rather than left to its end.
        for (int s = 0; s < settings.Seeds; s++)
            for (int level = settings.Levels.From; level <= settings.Levels.To; level++)
                work.Add((level, settings.FirstSeed + s));

        // One slot per work item. An index is dequeued once, so no two threads write to the same
        // slot; a failed play leaves null.
        var results = new BalancePlayResult?[work.Count];
        var queue = new ConcurrentQueue<int>(Enumerable.Range(0, work.Count));
        int done = 0, failures = 0;
        // Gives about twenty progress lines: 1000 plays report every 50. The minimum of 1 prevents
        // a division by zero below when there are fewer than 20.
        int step = Math.Max(1, work.Count / 20);
        // The level is shared by the whole process, so the old value is kept and put back in the
        // finally block.
        var consoleLevel = Log.ConsoleLevel;
        // Many games at once: only their errors reach the console.
        Log.ConsoleLevel = LogLevel.Error;
        var started = DateTime.UtcNow;
        try
        {
            var threads = new List<Thread>();
            // More threads than plays would find the queue empty, so the smaller number is
            // started.
            for (int j = 0; j < Math.Min(settings.Jobs, work.Count); j++)
            {
                // The last constructor argument gives the thread a stack of 8 MiB.
                var thread = new Thread(() =>
                {
                    // Nothing is added after the start, so an empty queue means the thread is
                    // finished.
                    while (queue.TryDequeue(out int index))
                    {
                        var (level, seed) = work[index];
                        // Caught per play: an exception that escaped the thread would end the
                        // process, and here the thread goes on with the next item.
                        try { results[index] = BalancePlay.Play(level, seed); }
                        catch (Exception ex)
                        {
                            Interlocked.Increment(ref failures);
                            Log.Exception($"balance: level {level}, seed {seed}", ex);
                        }
                        // Uses the returned value and not the shared counter, so exactly one
                        // thread sees each number and no progress line is lost or doubled. Failed
                        // plays count too, so the total is still reached.
                        int n = Interlocked.Increment(ref done);
                        if (n % step == 0 || n == work.Count)
                            lock (progress) progress.WriteLine($"balance: {n}/{work.Count} plays ({(DateTime.UtcNow - started).TotalSeconds:0} s)");
                    }
                }, 8 * 1024 * 1024);
                // Background threads do not keep the process alive if the main thread ends early.
                thread.IsBackground = true;
                thread.Name = "balance-" + j;
                threads.Add(thread);
                thread.Start();
            }
            // The results may be read only after these joins, when no thread writes any more.
            foreach (var t in threads) t.Join();
        }
        finally
        {
            Log.ConsoleLevel = consoleLevel;
        }
        // Drops the empty slots of failed plays and keeps the rest in work order.
        var plays = new List<BalancePlayResult>(work.Count);
        foreach (var r in results)
            if (r is { } p) plays.Add(p);
        return (BalanceReport.From(plays, settings.Seeds, settings.FirstSeed, settings.CommandText(), LevelTemplateGenerator.LEVEL_COUNT), plays, failures);
    }

    public static string ToCsv(IReadOnlyList<BalancePlayResult> plays)
    {
        var inv = CultureInfo.InvariantCulture;
        // The column names must stay in the same order as the appends in the loop below.
        var sb = new StringBuilder("level,seed,result,revives,fight_seconds,player_share,player_bricks,top_bot_bricks,frames\n");
        foreach (var p in plays)
        {
            sb.Append(p.Level.ToString(inv)).Append(',').Append(p.Seed.ToString(inv)).Append(',').Append(p.Outcome)
                .Append(',').Append(p.Revives.ToString(inv))
                .Append(',').Append(float.IsFinite(p.FightSeconds) ? p.FightSeconds.ToString("0.00", inv) : "")
                .Append(',').Append(float.IsFinite(p.PlayerShare) ? p.PlayerShare.ToString("0.000", inv) : "")
                .Append(',').Append(p.PlayerBricks.ToString(inv)).Append(',').Append(p.TopBotBricks.ToString(inv))
                .Append(',').Append(p.Frames.ToString(inv)).Append('\n');
        }
        return sb.ToString();
    }
}
