/*
 * Feeds level files with faulty pickup lists through the level parser and builder, and checks how
 * many pickups come out and what is logged. Each row supplies only the pickups JSON, which a
 * helper wraps in a small level that is otherwise valid.
 */
using Kiln;
using Kiln.Hosting;

namespace Game.Tests.Pickups;

public class PickupLevelDataTests
{
    /// <summary>
    /// The text goes in as raw JSON, so a row can also put an object or null where the list
    /// belongs.
    /// </summary>
    static string Level(string pickups) =>
        "{\"_name\":\"Level_Bad\",\"_sections\":[],\"_player\":{\"_position\":[0,0,0]},\"_pickups\":" + pickups + "}";

    [Theory]
    // pickups of the file, pickups built, warning expected (a part of it)
    [InlineData("[{\"_kind\":\"Gate\",\"_position\":[1,0,2],\"_gateType\":\"Divide\",\"_amount\":3}]", 1, null)]
    [InlineData("[{\"_kind\":\"Banana\",\"_position\":[1,0,2]},{\"_kind\":\"Magnet\"}]", 1, "pickup 1 cannot be read")]
    [InlineData("[\"gate\",{\"_kind\":\"Speed\"}]", 1, "pickup 1 is String")]
    [InlineData("[{\"_kind\":\"Gate\",\"_amount\":\"lots\"}]", 0, "pickup 1 cannot be read")]
    [InlineData("[{\"_kind\":7}]", 0, "of no known kind")]
    [InlineData("[{\"_kind\":\"Gate\",\"_gateType\":\"Divide\",\"_amount\":0}]", 1, "needs an amount of 1 or more, not 0; it uses 2")]
    [InlineData("[{\"_kind\":\"Magnet\",\"_resetTime\":-3}]", 1, "does not come back")]
    [InlineData("{\"_kind\":\"Gate\"}", 0, "not a list")]
    [InlineData("null", 0, null)]
    public void A_level_file_with_bad_pickup_entries_still_loads_and_says_what_it_left_out_or_mended(string pickups, int built, string? warning)
    {
        using var host = new HeadlessHost(seed: 2);
        GameBoot.Setup(host.Engine, GameLaunch.Default);
        // Capturing starts after setup, so only warnings from parsing and building are counted.
        using var log = new LogCapture();

        var data = LevelTemplateBuilder.Parse(Level(pickups));
        var template = LevelTemplateBuilder.Build(data);
        var items = template.GetAllInChildren<AbstractCollectableItem>(includeInactive: true);

        Assert.Equal(built, items.Count);
        // The expected warning must come exactly once; a null expectation means that no warning at
        // all may be logged.
        if (warning != null) Assert.Equal(1, log.Count(LogLevel.Warning, warning));
        else Assert.Empty(log.Texts(LogLevel.Warning));
        // Matters for the row with a divisor of 0, which must be mended to at least 1.
        var divide = items.OfType<PowerGate>().FirstOrDefault(g => g._gateType == PowerGate.GateType.Divide);
        if (divide != null) Assert.True(divide._amount >= 1);
    }
}
