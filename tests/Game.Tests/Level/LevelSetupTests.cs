/*
 * Checks how a level turns its slots into stickmen: which looks bots receive, which markers count,
 * and where and under what names the stickmen appear. The colour test calls AssignBotLooks
 * directly on slots it makes itself, while the others take a level from Arena.ScriptedLevel,
 * change its slots or markers, and only then call SetupLevel. That order matters, since the setup
 * reads the markers and looks as they stand at the call.
 */
using System.Numerics;
using Kiln;
using Kiln.Hosting;

namespace Game.Tests.Level;

public class LevelSetupTests
{
    static SO_ColorData Color(string name) => new() { Name = name };

    /// <summary>
    /// A null colour or skin marks a look that is still to be assigned; a given one is a preset
    /// that must survive.
    /// </summary>
    static LevelController.StickmanData Slot(Entity parent, bool active, SO_ColorData? color = null, SO_StickmanData? skin = null)
    {
        var marker = new Entity("Marker", parent.Transform);
        marker.SetActive(active);
        return new LevelController.StickmanData { _stickmanPos = marker.Transform, _stickmanColor = color, _stickmanData = skin };
    }

    [Fact]
    public void Bots_without_a_colour_get_distinct_free_colours_and_repeat_only_when_none_is_left()
    {
        using var host = new HeadlessHost(seed: 11);
        var root = new Entity("Level");
        var blue = Color("Color_Blue");
        var red = Color("Color_Red");
        var green = Color("Color_Green");
        var yellow = Color("Color_Yellow");
        var pink = Color("Color_Pink");
        var palette = new List<SO_ColorData> { blue, red, green, yellow, pink };
        var skins = new List<SO_StickmanData> { new() { Name = "Character_1" } };

        // Repeated because the choice may differ from run to run. Slots are made anew each time,
        // as AssignBotLooks writes its choices into them and a second pass would find them preset.
        for (int run = 0; run < 20; run++)
        {
            var slots = new List<LevelController.StickmanData>
            {
                Slot(root, true), Slot(root, true, red), Slot(root, true), Slot(root, true),
                Slot(root, false, pink),
            };
            LevelController.AssignBotLooks(slots, skins, palette, null, blue);
            // Slot 1 has its preset and slot 4 is inactive, so only these three are given a
            // colour. The five colours less blue and red leave exactly three, and sorting the
            // names makes the check independent of who got which.
            var given = new[] { slots[0]._stickmanColor, slots[2]._stickmanColor, slots[3]._stickmanColor };
            // Blue is the player's, red is preset on an active slot; an inactive slot's pink is free.
            Assert.Equal(new[] { "Color_Green", "Color_Pink", "Color_Yellow" }, given.Select(c => c!.Name).OrderBy(n => n));
            Assert.Same(red, slots[1]._stickmanColor);
            Assert.Same(pink, slots[4]._stickmanColor);
            Assert.All(slots.Take(4), s => Assert.NotNull(s._stickmanData));
            // An inactive slot is passed over altogether, so its skin stays unset.
            Assert.Null(slots[4]._stickmanData);
        }

        // Gathers what the fourth uncoloured bot gets once the free colours are used up. If the
        // five are equally likely, 60 runs miss blue with a chance of 0.8^60, about 1.5 in a
        // million.
        var seen = new HashSet<string>();
        for (int run = 0; run < 60; run++)
        {
            var slots = new List<LevelController.StickmanData>
            {
                Slot(root, true), Slot(root, true, red), Slot(root, true), Slot(root, true), Slot(root, true),
            };
            LevelController.AssignBotLooks(slots, skins, palette, null, blue);
            var first = new[] { slots[0], slots[2], slots[3] }.Select(s => s._stickmanColor!.Name).OrderBy(n => n);
            // Three free colours for four bots: the first three take them, the fourth any of the whole list.
            Assert.Equal(new[] { "Color_Green", "Color_Pink", "Color_Yellow" }, first);
            seen.Add(slots[4]._stickmanColor!.Name);
        }
        // Blue belongs to the player, so seeing it proves that the repeat draws on colours already
        // in use.
        Assert.Contains("Color_Blue", seen);
    }

    [Fact]
    public void Inactive_markers_give_no_bot_and_do_not_count_toward_winning()
    {
        using var rig = Arena.ScriptedLevel(bots: 2, inactiveBots: 2);
        rig.SetupLevel();
        // The player and two active bots make three stickmen; the two inactive slots add nothing
        // to either count.
        Assert.Equal(3, rig.Level.StickmansInLevel.Count);
        Assert.Equal(2, rig.Level.NumberOfEnemiesLeft);
        Assert.True(rig.Level.StickmansInLevel[0].IsPlayer);
        Assert.Equal("Player_Brain", rig.Level.StickmansInLevel[0].Name);
        // This covers the two markers that did give bots as well: setup leaves all enemy markers
        // switched off.
        Assert.All(rig.Level._enemyList, s => Assert.False(s._stickmanPos!.Entity.ActiveSelf));
    }

    [Fact]
    public void Stickmen_stand_at_their_markers_facing_along_the_marker_flattened()
    {
        using var rig = Arena.ScriptedLevel(bots: 1);
        var marker = rig.Level._enemyList[0]._stickmanPos!;
        marker.Position = new Vector3(3f, 0f, 7f);
        // The marker looks 45 degrees downward along x. Dropping the y part and normalizing again
        // gives (1, 0, 0); without the flattening, forward x would be about 0.707 and the check
        // below would fail.
        marker.Rotation = KMath.LookRotation(Vector3.Normalize(new Vector3(1f, -1f, 0f)));
        rig.SetupLevel();
        var bot = rig.Level.StickmansInLevel[1];
        Assert.Equal(new Vector3(3f, 0f, 7f), bot.Transform.Position);
        var f = bot.Transform.Forward;
        Assert.Equal(1f, f.X, 3);
        Assert.Equal(0f, f.Y, 3);
    }

    [Fact]
    public void Two_bots_with_the_same_skin_and_colour_get_different_names()
    {
        using var rig = Arena.ScriptedLevel(bots: 3);
        var skin = new SO_StickmanData { Name = "Character_3" };
        var color = Color("Color_Red");
        foreach (var slot in rig.Level._enemyList)
        {
            slot._stickmanData = skin;
            slot._stickmanColor = color;
        }
        rig.SetupLevel();
        var names = rig.Level.StickmansInLevel.Select(b => b.Name).ToList();
        // The player's name is in the list too, so it must differ from those of the bots.
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.Contains("Bot_Brain_Character_3_Color_Red", names);
        Assert.Contains("Bot_Brain_Character_3_Color_Red_2", names);
    }

    [Fact]
    public void Queries_with_nothing_to_give_answer_their_fixed_values()
    {
        using var rig = Arena.ScriptedLevel(bots: 1);
        var spots = new Entity("FightPositions", rig.Level.Transform);
        // The spots stand at x 1 and 2, not 0, so that neither can be mistaken for the zero vector
        // returned when no spot is left.
        for (int i = 0; i < 2; i++)
            new Entity("Spot", spots.Transform) { Layer = GameConsts.IGNORED_LAYER }.Transform.Position = new Vector3(i + 1, 0, 0);
        rig.Level._fightPositions = spots.Transform;
        rig.SetupLevel();
        Assert.Equal(new Vector3(-101f), rig.Level.GetRandomBrickPosition(null));
        Assert.Empty(rig.Level.GetAvailableBrickList(null));
        // Two calls must hand out both spots once each; the order is free, hence the sort.
        var got = new[] { rig.Level.GetRandomFightPos(), rig.Level.GetRandomFightPos() }.Select(p => p.X).OrderBy(x => x);
        Assert.Equal(new[] { 1f, 2f }, got);
        Assert.Equal(Vector3.Zero, rig.Level.GetRandomFightPos());
        var p = new Vector3(5f, 1f, 5f);
        Assert.Equal(p, rig.Level.GetClosetNavMeshPos(p));
    }
}
