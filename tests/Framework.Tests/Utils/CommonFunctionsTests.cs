/*
 * Checks small helpers for lookups, layer masks, text highlighting and shuffling, mostly at their
 * edges: indexes out of range, an empty list, a missing key and an empty mask.
 */
using Farrowdale.Utils;
using Kiln;
using Kiln.Hosting;

namespace Framework.Tests.Utils;

public class CommonFunctionsTests
{
    /// <summary>
    /// With three items, index 7 is past the end and gives the last, 30, while -1 gives the first,
    /// 10.
    /// </summary>
    [Theory]
    [InlineData(1, 20)]
    [InlineData(7, 30)]
    [InlineData(-1, 10)]
    public void GetIndexOrHighest_clamps_to_the_nearest_end(int index, int expected)
    {
        Assert.Equal(expected, CommonFunctions.GetIndexOrHighest(new List<int> { 10, 20, 30 }, index, showError: false));
    }

    [Fact]
    public void Lookups_fall_back_to_defaults_and_say_so()
    {
        using var log = new LogCapture();
        Assert.Equal(-5, CommonFunctions.GetIndexOrHighest(new List<int>(), 0, showError: true, defaultValue: -5));
        Assert.Equal(1, log.Count(LogLevel.Error, "Error: array out of bound, index 0"));
        Assert.Equal(10, CommonFunctions.GetArrayStartAtOne(new[] { 10, 20 }, 1));
        Assert.Null(CommonFunctions.GetDict(new Dictionary<string, string>(), "k", showError: false));
        Assert.Equal(1, log.Count(LogLevel.Error, "Error: dictionary does not contain index k"));
    }

    /// <summary>
    /// 0b101000 has bits 3 and 5 set, and the lower one wins. An empty mask gives 0, the same
    /// answer as a mask of layer 0 alone.
    /// </summary>
    [Theory]
    [InlineData(0b101000, 3)]
    [InlineData(1 << 13, 13)]
    [InlineData(0, 0)]
    public void LayerMaskToLayer_gives_the_lowest_layer(int mask, int layer) => Assert.Equal(layer, CommonFunctions.LayerMaskToLayer(mask));

    [Fact]
    public void HighlightText_wraps_brackets_in_colour_tags()
    {
        Assert.Equal("Get <color=#FF0000FF>50</color> coins", CommonFunctions.HighlightText("Get [50] coins", Color.Red));
    }

    [Fact]
    public void Shuffle_keeps_every_element()
    {
        using var host = new HeadlessHost(seed: 3);
        var list = Enumerable.Range(0, 20).ToList();
        CommonFunctions.Shuffle(list);
        // Sorting undoes the shuffle, so equality here proves that nothing was lost or duplicated.
        Assert.Equal(Enumerable.Range(0, 20), list.OrderBy(x => x));
        Assert.NotEqual(Enumerable.Range(0, 20), list);
    }
}
