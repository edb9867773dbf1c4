using System.Numerics;

namespace Game.Tests.Hud;

public class EdgeArrowTests
{
    const float W = 540f, H = 960f, Banner = 81f;

    [Theory]
    [InlineData(270f, 480f, 10f)]
    [InlineData(-150f, 480f, 10f)]   // just off the left edge, within the tolerance
    [InlineData(740f, 900f, 10f)]    // just off the right edge
    [InlineData(300f, 1150f, 10f)]   // just below
    public void A_dinosaur_on_the_screen_or_just_off_it_gets_no_arrow(float x, float y, float depth)
    {
        Assert.False(EdgeArrow.Place(new Vector2(x, y), depth, W, H, Banner, out _, out _));
    }

    // Window point and depth; where the arrow sits and which way it points (x right, y down).
    [Theory]
    [InlineData(2000f, 480f, 10f, 475f, 480f, 1f, 0f)]
    [InlineData(-2000f, 480f, 10f, 65f, 480f, -1f, 0f)]
    [InlineData(270f, -3000f, 10f, 270f, 65f, 0f, -1f)]
    [InlineData(270f, 5000f, 10f, 270f, 814f, 0f, 1f)]          // above the banner's strip, not under it
    [InlineData(2000f, 2000f, 10f, 475f, 796.77f, 0.7512f, 0.6600f)]
    [InlineData(-530f, 480f, -5f, 475f, 480f, 1f, 0f)]          // behind the camera on the right: mirrored to the left
    [InlineData(270f, 480f, -5f, 270f, 814f, 0f, 1f)]           // straight behind: down
    public void A_dinosaur_off_the_screen_gets_an_arrow_at_the_edge_pointing_at_it(float x, float y, float depth,
        float ax, float ay, float dx, float dy)
    {
        Assert.True(EdgeArrow.Place(new Vector2(x, y), depth, W, H, Banner, out var at, out float degrees));
        Assert.Equal(ax, at.X, 1);
        Assert.Equal(ay, at.Y, 1);
        // The arrow's picture points up; turned clockwise by the angle it points along (dx, dy).
        float a = degrees * MathF.PI / 180f;
        Assert.Equal(dx, MathF.Sin(a), 3);
        Assert.Equal(dy, -MathF.Cos(a), 3);
    }
}
