/*
 * Checks the parts that touch the outside world: preference and save files, opening web addresses,
 * and the random source. File tests work in a fresh temporary directory and read results back from
 * disk, often through a new store, so that values held in memory can't hide a failed write.
 * Crashes are simulated by making AtomicFile.BeforeRename throw. That hook is static, so it is set
 * just before the write under test and cleared in a finally block.
 */
using Kiln;
using Kiln.Hosting;
using Kiln.Platform;

namespace Kiln.Tests.Core;

// Two of these set the file writer's process-wide crash hook: nothing else may write files meanwhile.
[Collection(SerialCollection.Name)]
public class PlatformTests
{
    public sealed class Progress { public int Level; public List<string> Skins = new(); }

    static string TempDir() => Directory.CreateTempSubdirectory("kiln-test-").FullName;

    [Fact]
    public void Prefs_survive_a_crash_between_write_and_rename_and_are_written_later()
    {
        var dir = TempDir();
        var path = Path.Combine(dir, "prefs.json");
        using (var host = new HeadlessHost(dataPath: dir))
        {
            host.Engine.Prefs.SetInt("Coins", 10);
            // The step and the disposal that follows put 10 on disk, the value that must survive
            // the failed write below.
            host.Step();
        }
        using (var host = new HeadlessHost(dataPath: dir))
        {
            host.Engine.Prefs.SetInt("Coins", 99);
            AtomicFile.BeforeRename = _ => throw new IOException("power cut");
            // There is no catch here: Flush has to absorb the IOException itself, or the test
            // fails.
            try { host.Engine.Prefs.Flush(); }
            finally { AtomicFile.BeforeRename = null; }
            Assert.Empty(Directory.GetFiles(dir, "*.tmp", SearchOption.AllDirectories));
            // A new store reads the file and sees 10, while the host's own store still holds 99 in
            // memory.
            Assert.Equal(10, new PrefsStore(path).GetInt("Coins"));
        }
        // The failed write stays pending and lands when the app quits.
        Assert.Equal(99, new PrefsStore(path).GetInt("Coins"));
    }

    [Fact]
    public void Saves_survive_a_crash_between_write_and_rename()
    {
        var store = new SaveFileStore(TempDir());
        Assert.True(store.Save("UserProgress", new Progress { Level = 3 }));
        AtomicFile.BeforeRename = _ => throw new IOException("power cut");
        // A failed save is reported as false, not as an exception, and the file with level 3 stays
        // in place.
        try { Assert.False(store.Save("UserProgress", new Progress { Level = 4 })); }
        finally { AtomicFile.BeforeRename = null; }
        Assert.Equal(3, store.Load<Progress>("UserProgress")!.Level);
    }

    /// <summary>
    /// The cases include a cut-off object, an empty file, and the text null, which is valid JSON
    /// but yields no object and so must count as corrupt as well.
    /// </summary>
    [Theory]
    [InlineData("{ \"Level\": 5, ")]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("null")]
    public void A_corrupt_save_is_reported_kept_aside_and_treated_as_absent(string content)
    {
        var dir = TempDir();
        var store = new SaveFileStore(dir);
        File.WriteAllText(Path.Combine(dir, "UserProgress.json"), content);
        var errors = new List<string>();
        // Filtering on the directory, unique to this test, drops errors logged by others. The lock
        // is there because messages can arrive from several threads.
        void Listen(LogMessage m) { if (m.Level == LogLevel.Error && m.Text.Contains(dir)) lock (errors) errors.Add(m.Text); }
        Log.MessageLogged += Listen;
        try { Assert.Null(store.Load<Progress>("UserProgress")); }
        finally { Log.MessageLogged -= Listen; }
        Assert.Single(errors);
        var aside = Assert.Single(Directory.GetFiles(dir, "UserProgress.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        // The bad file was moved, not copied, so the key is free again and its content survives
        // under the new name.
        Assert.False(store.Exists("UserProgress"));
    }

    [Fact]
    public void A_corrupt_prefs_file_is_kept_aside()
    {
        var dir = TempDir();
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{broken");
        var prefs = new PrefsStore(Path.Combine(dir, "prefs.json"));
        Assert.Equal(7, prefs.GetInt("Coins", 7));
        Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
    }

    /// <summary>
    /// A key becomes a file name, as UserProgress becomes UserProgress.json, so separators and
    /// parent steps could lead out of the directory. Path.Combine even drops the directory when the
    /// second part is rooted. Save answers false and Load null.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("/etc/passwd")]
    [InlineData("a/b")]
    [InlineData("")]
    [InlineData("..")]
    public void Save_keys_that_are_not_plain_names_are_refused(string key)
    {
        var store = new SaveFileStore(TempDir());
        Assert.False(store.Save(key, new Progress()));
        Assert.Null(store.Load<Progress>(key));
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("; rm -rf ~", false)]
    [InlineData("example.org", false)]
    public void Only_http_and_https_addresses_are_opened(string url, bool opened)
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        // The opener is replaced by a recorder, so no browser starts and a refused address can be
        // shown never to have reached it.
        host.Engine.App.UrlOpener = seen.Add;
        Assert.Equal(opened, host.Engine.App.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, seen.Count);
    }

    [Fact]
    public void Random_ranges_include_their_ends_as_documented()
    {
        var r = new RandomSource(42);
        // RangeInclusive(1, 3) must produce all of 1, 2 and 3, while RangeExclusive(0, 3) must
        // stop at 2. Over 20000 draws, Value has to come within 0.001 of both 0 and 1, and the
        // fixed seed makes the run repeatable.
        var ints = new HashSet<int>();
        float min = 1f, max = 0f;
        for (int i = 0; i < 20000; i++)
        {
            ints.Add(r.RangeInclusive(1, 3));
            Assert.InRange(r.RangeExclusive(0, 3), 0, 2);
            float v = r.Value;
            min = MathF.Min(min, v); max = MathF.Max(max, v);
        }
        Assert.Equal(new[] { 1, 2, 3 }, ints.Order());
        Assert.InRange(min, 0f, 0.001f);
        Assert.InRange(max, 0.999f, 1f);
        Assert.Equal(new RandomSource(7).NextUInt(), new RandomSource(7).NextUInt());
    }
}

/// <summary>
/// Carries no fixture. xUnit runs test classes that name this collection apart from the parallel
/// ones.
/// </summary>
[CollectionDefinition("AtomicFile", DisableParallelization = true)]
public class AtomicFileCollection { }
