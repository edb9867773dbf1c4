/*
 * Checks the daily error log on disk: how a record is worded, which day's file it goes to and when
 * old files are deleted. Each test gives ErrorLogFile a private temporary folder and a clock that
 * reads the now field, so moving that field moves the log to another day. Records carry UTC time,
 * while file names follow the clock's own local date.
 */
using Farrowdale.DebugTools;
using Kiln;

namespace Framework.Tests.DebugTools;

public sealed class ErrorLogFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance per test case, so each one gets its own folder and cannot see
    /// another's files.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "errorlog-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Not readonly, because the clock lambdas read it on each call. It is set half an hour before
    /// local midnight, so adding one hour crosses into the next day.
    /// </summary>
    DateTimeOffset now = new(2024, 1, 31, 23, 30, 5, TimeSpan.FromHours(2));

    public void Dispose()
    {
        // A case that never created the folder ends here too: DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_record_carries_the_true_UTC_time_the_message_the_type_and_the_stack()
    {
        using var file = new ErrorLogFile(dir, () => now);
        var record = ErrorLogFile.CombineLogString(file.UtcNow, "Boom", "at Game.Tick()", ErrorLogFile.TypeName(LogLevel.Exception));
        // 23:30:05 at UTC+2 is 21:30:05 UTC; the Z means it.
        Assert.Equal("2024-01-31 21:30:05Z: Boom\nLog type: Exception.\nStack trace:\nat Game.Tick()\n", record);
        var path = file.Append(record);
        Assert.Equal(Path.Combine(dir, "log_20240131.txt"), path);
        // Append adds one line break of its own, which leaves a blank line between records. The
        // file is read while the log is still open, so the log must allow shared reading.
        Assert.Equal(record + "\n", File.ReadAllText(path!));
        // A local time handed in is converted, not stamped as it is.
        var local = new DateTime(2024, 1, 31, 12, 0, 0, DateTimeKind.Local);
        Assert.StartsWith(local.ToUniversalTime().ToString("u"), ErrorLogFile.CombineLogString(local, "x", "", "Error"));
    }

    [Theory]
    [InlineData(LogLevel.Info, "Log")]
    [InlineData(LogLevel.Warning, "Warning")]
    [InlineData(LogLevel.Error, "Error")]
    [InlineData(LogLevel.Exception, "Exception")]
    public void Levels_are_named_as_the_record_names_them(LogLevel level, string name) => Assert.Equal(name, ErrorLogFile.TypeName(level));

    [Fact]
    public void Records_of_two_days_go_to_two_files_and_day_files_older_than_two_weeks_are_removed()
    {
        Directory.CreateDirectory(dir);
        foreach (var name in new[] { "log_20240101.txt", "log_20240116.txt", "log_20240117.txt", "log_notadate.txt", "notes.txt" })
            File.WriteAllText(Path.Combine(dir, name), "old");
        using var file = new ErrorLogFile(dir, () => now);
        file.Append("first");
        // In UTC this is still 22:30 on 31 January, so the file name expected below shows that the
        // day comes from the local date.
        now = now.AddHours(1); // 00:30 on the first of February, local time
        file.Append("second");
        Assert.Equal("first\n", File.ReadAllText(Path.Combine(dir, "log_20240131.txt")));
        Assert.Equal("second\n", File.ReadAllText(Path.Combine(dir, "log_20240201.txt")));
        // Nothing here calls RemoveOldFiles, so appending has to trigger the clean-up itself.
        var left = Directory.GetFiles(dir).Select(Path.GetFileName).Order().ToArray();
        // On 1 February the cut is 18 January: the 16th and 17th go, foreign names stay.
        Assert.Equal(new[] { "log_20240131.txt", "log_20240201.txt", "log_notadate.txt", "notes.txt" }, left);
    }

    [Fact]
    public void The_first_day_keeps_exactly_two_weeks()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "log_20240117.txt"), "14 days old");
        File.WriteAllText(Path.Combine(dir, "log_20240116.txt"), "15 days old");
        using var file = new ErrorLogFile(dir, () => now);
        // Fourteen days before 31 January is 17 January, and that day is still kept; only the 16th
        // goes. The count of 1 also shows that constructing the log had not removed it already.
        Assert.Equal(1, file.RemoveOldFiles());
        Assert.True(File.Exists(Path.Combine(dir, "log_20240117.txt")));
    }
}
