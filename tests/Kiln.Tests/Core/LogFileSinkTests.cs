/*
 * Checks the log's file sink and how the static Log behaves when that sink or a listener fails. A
 * sink appends lines and, given a cap, moves a full file to a numbered name and starts a new one;
 * on a failed write it switches itself off and reports once through Failed. Failures are produced
 * either by a stream that throws or by a folder path blocked by a file. The last test works on
 * process-wide state and therefore restores what it changed.
 */
namespace Kiln.Tests.Core;

public sealed class LogFileSinkTests : IDisposable
{
    /// <summary>
    /// Only a path; the folder does not exist yet, and the first test leaves it to the sink to
    /// create it.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "kiln-logsink-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never made raises DirectoryNotFoundException, which is an IOException,
        // so it is ignored too.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_full_file_is_rotated_and_only_the_newest_few_are_kept()
    {
        var path = Path.Combine(dir, "logs", "game.log");
        using var sink = new LogFileSink(path, maxBytes: 100, keepFiles: 2) { Failed = _ => { } };
        // 30 lines of 20 bytes: five lines a file, so six files' worth.
        for (int i = 0; i < 30; i++) sink.WriteLine($"line {i:D3} .........");
        Assert.True(sink.Enabled);
        var names = Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName).Order().ToArray();
        // keepFiles counts the rotated files only: two of them plus the current one.
        Assert.Equal(new[] { "game.1.log", "game.2.log", "game.log" }, names);
        // No file is over 100 bytes, so rotation happens before a line that would not fit, not
        // after it.
        foreach (var f in Directory.GetFiles(Path.GetDirectoryName(path)!)) Assert.InRange(new FileInfo(f).Length, 1, 100);
        // The newest lines are in the current file, the ones before them in .1, and so on; the oldest are gone.
        Assert.StartsWith("line 025", File.ReadAllText(path));
        Assert.Contains("line 029", File.ReadAllText(path));
        Assert.StartsWith("line 020", File.ReadAllText(sink.RotatedPath(1)));
        Assert.StartsWith("line 015", File.ReadAllText(sink.RotatedPath(2)));
    }

    [Fact]
    public void A_file_left_at_the_cap_by_an_earlier_run_is_rotated_before_appending()
    {
        var path = Path.Combine(dir, "game.log");
        Directory.CreateDirectory(dir);
        // 121 bytes, already above the cap of 100 before the sink writes anything.
        File.WriteAllText(path, new string('x', 120) + "\n");
        // The sink is disposed before the file is read, so the line has been written and the file
        // is closed.
        using (var sink = new LogFileSink(path, maxBytes: 100, keepFiles: 3)) sink.WriteLine("fresh");
        Assert.Equal("fresh\n", File.ReadAllText(path));
        Assert.StartsWith("xxxx", File.ReadAllText(Path.Combine(dir, "game.1.log")));
    }

    [Fact]
    public void Without_a_cap_the_file_is_only_appended()
    {
        var path = Path.Combine(dir, "day.txt");
        // A maxBytes of 0 stands for no cap, not for a file that is full from the start.
        using (var sink = new LogFileSink(path, maxBytes: 0)) sink.WriteLine("one");
        using (var sink = new LogFileSink(path, maxBytes: 0)) sink.WriteLine("two");
        Assert.Equal("one\ntwo\n", File.ReadAllText(path));
    }

    public static TheoryData<string> Failures => new() { "full disk", "unwritable folder" };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_write_that_fails_turns_the_sink_off_once_and_never_throws(string failure)
    {
        Directory.CreateDirectory(dir);
        string path;
        Func<string, Stream>? open = null;
        if (failure == "full disk")
        {
            path = Path.Combine(dir, "game.log");
            // The open argument replaces how the sink gets its stream, so a full disk can be
            // played without filling one.
            open = _ => new FullDiskStream();
        }
        else
        {
            // The log folder's place is taken by a file, so the folder can be neither made nor written.
            File.WriteAllText(Path.Combine(dir, "logs"), "not a folder");
            // Here open stays null, and the sink's own way of opening the file runs into the
            // blocked folder.
            path = Path.Combine(dir, "logs", "game.log");
        }
        var reports = new List<string>();
        using var sink = new LogFileSink(path, open: open) { Failed = reports.Add };
        // Five writes, none of which may throw; only the first failure is reported, since the sink
        // is off afterwards.
        for (int i = 0; i < 5; i++) sink.WriteLine($"line {i}");
        Assert.False(sink.Enabled);
        Assert.Single(reports);
        Assert.Contains(path, reports[0]);
        Assert.Equal(reports[0], sink.FailureReason);
    }

    [Fact]
    public void The_log_keeps_going_when_its_file_fails_and_a_listener_that_logs_is_not_called_again()
    {
        // Also a precondition for the clean-up below, which sets the sink back to null.
        Assert.Null(Log.FileSink); // the test process logs to no file of its own
        var reports = new List<string>();
        int calls = 0, nested = 0;
        void Listener(LogMessage m)
        {
            // Other tests may log at the same time, so lines without these two prefixes are
            // ignored. "echo" lines must pass the filter, or a nested call would go unnoticed.
            if (!m.Text.StartsWith("sink-test", StringComparison.Ordinal) && !m.Text.StartsWith("echo", StringComparison.Ordinal)) return;
            Interlocked.Increment(ref calls);
            if (m.Text.StartsWith("echo", StringComparison.Ordinal)) Interlocked.Increment(ref nested);
            // A listener that logs (an error reporter writing its own line) must not recurse.
            Log.Warning("echo " + m.Text);
            // Thrown on every counted call, so the test also shows that Log does not pass a
            // listener's exception to its caller.
            throw new InvalidOperationException("listener broke");
        }
        // Saved because the level is shared by the process; raising it keeps most of this test's
        // lines off the console.
        var level = Log.ConsoleLevel;
        Log.ConsoleLevel = LogLevel.Exception;
        Log.MessageLogged += Listener;
        try
        {
            Log.SetFileSink(new LogFileSink(Path.Combine(dir, "game.log"), open: _ => new FullDiskStream()) { Failed = reports.Add });
            Log.Info("sink-test one");
            Log.Exception("sink-test fatal", new IOException("No space left on device"));
            // Two lines were logged, but the sink failed on the first and reported only that.
            Assert.Single(reports);
            // One call for each of the two lines logged here. The warnings logged from inside the
            // listener did not come back to it, so nested stays 0.
            Assert.Equal(2, calls);
            Assert.Equal(0, nested);
        }
        finally
        {
            // The log is static: a listener or sink left behind would go on affecting later tests.
            Log.MessageLogged -= Listener;
            Log.ConsoleLevel = level;
            Log.SetFileSink(null);
        }
    }

    /// <summary>What a file on a full disk does: every write fails with the system's message.</summary>
    sealed class FullDiskStream : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => 0;
        /// <summary>
        /// The setter does nothing, so code that moves the position does not fail here; the failure
        /// is kept for writing, flushing and closing.
        /// </summary>
        public override long Position { get => 0; set { } }
        public override void Flush() => throw new IOException("No space left on device");
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");
        /// <summary>
        /// Closing fails as well, as it can when buffered data is written out only then, so the
        /// code that closes this stream has to survive that too.
        /// </summary>
        protected override void Dispose(bool disposing)
        {
            base.Dispose(disposing);
            throw new IOException("No space left on device");
        }
    }
}
