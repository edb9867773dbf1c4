using System.Text;
using Kiln.Hosting;
using Kiln.Rendering;

namespace Kiln.Tests.Rendering;

public class TextLabel3DTests
{
    static string Drawn(TextLabel3D l)
    {
        var bytes = l.Utf8;
        int end = Array.IndexOf(bytes, (byte)0);
        return Encoding.UTF8.GetString(bytes, 0, end);
    }

    // What the font code draws (the bytes up to the zero) and what Text reads must agree, and a counter that
    // changes every frame must make nothing, negative numbers and the extremes included.
    [Theory]
    [InlineData(14, true, "+14")]
    [InlineData(-4, true, "-4")]
    [InlineData(0, true, "0")]
    [InlineData(7, false, "7")]
    [InlineData(int.MinValue, true, "-2147483648")]
    [InlineData(int.MaxValue, true, "+2147483647")]
    public void A_number_is_written_as_shown_without_allocating(int value, bool plus, string expected)
    {
        using var host = new HeadlessHost(seed: 1);
        var label = new Entity("Label").Add<TextLabel3D>();
        label.SetNumber(1, plus);
        long before = GC.GetAllocatedBytesForCurrentThread();
        label.SetNumber(value, plus);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, made);
        Assert.Equal(expected, Drawn(label));
        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void A_shorter_text_after_a_longer_one_draws_only_itself()
    {
        using var host = new HeadlessHost(seed: 1);
        var label = new Entity("Label").Add<TextLabel3D>();
        label.Text = "a long label";
        label.Text = "ok";
        Assert.Equal("ok", Drawn(label));
        label.SetNumber(-12);
        label.Text = "";
        Assert.Equal("", Drawn(label));
    }
}
