/// <summary>
/// Judges the painted icon from its raw bytes alone: rows of four-byte pixels, red, green, blue,
/// then alpha. Shape is read from alpha at three sizes, colours are counted at one. No reference
/// picture is compared, so the limits are loose enough for small changes of drawing.
/// </summary>
public class EggIconTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(32)]
    [InlineData(128)]
    public void The_icon_is_an_opaque_egg_narrower_at_the_top_on_a_clear_background(int size)
    {
        var px = EggIcon.Paint(size);
        Assert.Equal(size * size * 4, px.Length);
        int Alpha(int x, int y) => px[(y * size + x) * 4 + 3];
        int Width(int y)
        {
            int n = 0;
            // Half-clear edge pixels count only above 128. At size 16 the rows compared below are
            // 4 and 11.
            for (int x = 0; x < size; x++) if (Alpha(x, y) > 128) n++;
            return n;
        }
        foreach (var (x, y) in new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1) }) Assert.Equal(0, Alpha(x, y));
        Assert.Equal(255, Alpha(size / 2, size / 2));
        // An egg, not a circle or a blank: the upper part is clearly narrower than the lower.
        Assert.True(Width(size * 3 / 10) < Width(size * 7 / 10), $"widths {Width(size * 3 / 10)} and {Width(size * 7 / 10)}");
        Assert.True(Width(size * 7 / 10) > size / 2);
    }

    [Fact]
    public void The_egg_has_its_spots_and_a_dark_outline()
    {
        const int size = 64;
        var px = EggIcon.Paint(size);
        int spots = 0, dark = 0;
        for (int i = 0; i < size * size; i++)
        {
            byte r = px[i * 4], g = px[i * 4 + 1], b = px[i * 4 + 2], a = px[i * 4 + 3];
            // Skips the clear background and softened edges, whose colours would blur both counts.
            if (a < 250) continue;
            if (b > r + 60) spots++;
            if (r < 70 && g < 70 && b < 110) dark++;
        }
        Assert.True(spots > 40, $"{spots} spot pixels");
        Assert.True(dark > 60, $"{dark} outline pixels");
    }
}
