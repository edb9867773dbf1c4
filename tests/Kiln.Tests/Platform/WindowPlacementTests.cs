/*
 * Checks how the window's saved position and size travel through the preferences file and are
 * adapted to the monitors present. Loading takes a default size for whatever the file lacks or
 * holds in the wrong type, and fitting then clamps the size and drops a position that can't be
 * reached. The tests that touch the disk each work in their own temp folder and remove it at the
 * end.
 */
using Kiln.Platform;
using Kiln.Platform.Desktop;

namespace Kiln.Tests.Platform;

public class WindowPlacementTests
{
    /// <summary>
    /// The second monitor begins where the first ends, at x = 1920, and reaches to x = 3200.
    /// </summary>
    static readonly Rect[] TwoMonitors = { new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024) };

    [Fact]
    public void The_placement_survives_a_round_trip_through_the_preferences_file()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kiln-place-" + Guid.NewGuid().ToString("N"));
        try
        {
            var path = Path.Combine(dir, "prefs.json");
            var prefs = new PrefsStore(path);
            Assert.Equal(new WindowPlacement(0, 0, 540, 960, false, false), WindowPlacement.Load(prefs, 540, 960));
            new WindowPlacement(2000, 30, 700, 900, true, true).Save(prefs);
            // The store has to be flushed first, because the next line reads the file through a
            // second store that shares no memory with this one.
            prefs.Flush();
            Assert.Equal(new WindowPlacement(2000, 30, 700, 900, true, true), WindowPlacement.Load(new PrefsStore(path), 540, 960));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    // x, y, width, height as saved -> as used (no position: centred by the window layer).
    [Theory]
    [InlineData(100, 50, 540, 960, 100, 50, 540, 960, true)]        // fits
    [InlineData(2100, 40, 600, 800, 2100, 40, 600, 800, true)]      // on the second monitor
    [InlineData(100, 50, 10, -5, 100, 50, 270, 480, true)]          // too small or nonsense: the minimum
    [InlineData(0, 0, 9000, 9000, 0, 0, 1920, 1080, true)]          // larger than any monitor
    [InlineData(5000, 200, 540, 960, 0, 0, 540, 960, false)]        // the monitor it was on is gone
    [InlineData(100, -900, 540, 960, 0, 0, 540, 960, false)]        // title bar above every screen
    [InlineData(1900, 100, 540, 960, 1900, 100, 540, 960, true)]    // straddling two monitors is fine
    public void A_saved_placement_is_fitted_to_the_monitors_there_are_now(int x, int y, int w, int h, int ex, int ey, int ew, int eh, bool keepsPosition)
    {
        // The minimum size is 270 by 480. The window at y = -900 still reaches down to y = 60 on
        // the first monitor, yet loses its position because its top is out of reach.
        var fitted = new WindowPlacement(x, y, w, h, false, true).FitTo(TwoMonitors, 270, 480);
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh, false, keepsPosition), fitted);
    }

    [Fact]
    public void Hand_edited_preferences_with_text_instead_of_numbers_give_the_defaults()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kiln-place-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dir);
            var path = Path.Combine(dir, "prefs.json");
            // Valid JSON with wrong value types: text, an array and text for a flag. Each must
            // fall back to its default without an exception.
            File.WriteAllText(path, """{"window.width":"wide","window.height":[1],"window.fullscreen":"yes"}""");
            var placement = WindowPlacement.Load(new PrefsStore(path), 540, 960);
            Assert.Equal(new WindowPlacement(0, 0, 540, 960, false, false), placement);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
