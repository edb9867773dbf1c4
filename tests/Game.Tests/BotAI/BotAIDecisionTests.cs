/*
 * Checks the weighted choice between two actions in AbstractAIBehavior. Coin counts which of the
 * two Think ran, and the tossing tests compare those counts with the threshold under a seeded
 * host. Threshold_edges needs no host, because it passes the draw to TakesHigh itself.
 */
using Kiln;
using Kiln.Hosting;

namespace Game.Tests.BotAI;

public class BotAIDecisionTests
{
    sealed class Coin : AbstractAIBehavior
    {
        public int High, Low;
        Action? low, high;
        public void Toss(float threshold)
        {
            low ??= () => Low++;
            high ??= () => High++;
            Think(threshold, low, high);
        }
    }

    // 20 000 tosses: the high count stays within six standard deviations of n·p
    // (a miss by chance has odds below one in a hundred million).
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    [InlineData(0.55f)]
    [InlineData(0.8f)]
    public void Tosses_follow_the_weights(float threshold)
    {
        using var host = new HeadlessHost(seed: 12345);
        var coin = new Entity("Bot").Add<Coin>();
        const int n = 20000;
        for (int i = 0; i < n; i++) coin.Toss(threshold);
        // For threshold 0.1 the mean is 2000 and sd about 42.4, so High may lie between roughly
        // 1745 and 2255.
        double mean = n * threshold, sd = Math.Sqrt(n * threshold * (1 - threshold));
        Assert.InRange(coin.High, mean - 6 * sd, mean + 6 * sd);
        Assert.Equal(n, coin.High + coin.Low);
    }

    /// <summary>
    /// These rows fit a strict r &lt; threshold: equal values take the low action, so threshold 0
    /// stays low even on a draw of 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(0f, 0.5f, true)]
    [InlineData(0.999f, 1f, true)]
    [InlineData(1f, 1f, false)]
    [InlineData(0.3f, 1.7f, true)]
    public void Threshold_edges(float r, float threshold, bool high)
    {
        Assert.Equal(high, AbstractAIBehavior.TakesHigh(r, threshold));
    }

    [Fact]
    public void Thresholds_above_one_always_take_the_high_action()
    {
        using var host = new HeadlessHost(seed: 3);
        var coin = new Entity("Bot").Add<Coin>();
        for (int i = 0; i < 1000; i++) coin.Toss(1.2f);
        Assert.Equal(1000, coin.High);
    }
}
