/*
 * Runs LevelAuthoring.Author over a small hand-made template and checks where brick holders land,
 * which fence colliders appear and what is left as it was. Each test boots its own seeded headless
 * engine, takes a fresh template, adds to it if needed, authors it in place and reads the same
 * object back. Holder positions are rounded before they are compared, so float noise does not
 * matter, while heights are checked to three decimals.
 */
using System.Numerics;
using System.Text.Json;
using Kiln;
using Kiln.Hosting;

namespace Game.Tests.Level;

public class AuthoringTests
{
    /// <summary>
    /// The position is the centre of the box, so a ground 1 high has to sit at y -0.5 for its top
    /// to be at 0.
    /// </summary>
    static MapMeshData Box(string name, Vector3 center, Vector3 size, int layer = 0) => new()
    {
        _name = name, _shape = MapMeshShape.Box, _position = center, _size = size, _layer = layer,
    };

    /// <summary>A 12 × 12 ground fenced in, a crate at (2, 2), the player at (-4, -4), an unused bot slot.</summary>
    static LevelTemplateData Fixture()
    {
        var collect = new MapSectionData { _name = "Collect", _groundType = StageController.GroundType.Collect };
        collect._meshes.Add(Box("Ground_Fixture", new Vector3(0, -0.5f, 0), new Vector3(12, 1, 12), GameConsts.GROUND_LAYER));
        // Centred at 6.5 and 0.6 thick, the fences have their inner faces at 6.2, just outside the
        // ground's edge at 6. Their length of 13.6 reaches 6.8 on both sides, the outer faces of
        // the neighbours, so the corners are closed.
        collect._meshes.Add(Box("Fence_N", new Vector3(0, 0.6f, 6.5f), new Vector3(13.6f, 1.2f, 0.6f)));
        collect._meshes.Add(Box("Fence_S", new Vector3(0, 0.6f, -6.5f), new Vector3(13.6f, 1.2f, 0.6f)));
        collect._meshes.Add(Box("Fence_E", new Vector3(6.5f, 0.6f, 0), new Vector3(0.6f, 1.2f, 13.6f)));
        collect._meshes.Add(Box("Fence_W", new Vector3(-6.5f, 0.6f, 0), new Vector3(0.6f, 1.2f, 13.6f)));
        collect._meshes.Add(Box("Crate", new Vector3(2, 0.7f, 2), new Vector3(1.6f, 1.4f, 1.6f)));
        return new LevelTemplateData
        {
            _name = "Level_Fixture",
            _brickDistance = new Vector2(2, 2),
            _distanceAwayFromContainer = 3f,
            _player = new StickmanSlotData { _position = new Vector3(-4, 0, -4) },
            _enemies = { new StickmanSlotData { _position = new Vector3(4, 0, -4), _active = false } },
            _sections = { collect },
        };
    }

    /// <summary>
    /// The caller owns the returned host and has to dispose it.
    /// </summary>
    static HeadlessHost Host()
    {
        var host = new HeadlessHost(seed: 4);
        GameBoot.Setup(host.Engine, GameLaunch.Default);
        return host;
    }

    [Fact]
    public void The_brick_grid_keeps_clear_of_fences_obstacles_and_the_start_and_writes_back_the_same_twice()
    {
        using var host = Host();
        var data = Fixture();
        int placed = LevelAuthoring.Author(host.Engine, data);

        var expected = new List<(int, int)>();
        for (int x = -4; x <= 4; x += 2)
            for (int z = -4; z <= 4; z += 2)
            {
                // The loops give 25 points. The crate at (2, 2) rules out the nine with x and z in
                // 0..4, and the start at (-4, -4) the four with both at -4 or -2, which leaves 12.
                // The point (4, -4) stays in, although the inactive bot slot stands on it.
                bool crate = x >= 0 && z >= 0;
                bool start = x <= -2 && z <= -2;
                if (!crate && !start) expected.Add((x, z));
            }
        var got = data._brickHolders.Select(p => ((int)MathF.Round(p.Value.X), (int)MathF.Round(p.Value.Z))).OrderBy(p => p).ToList();
        // Both sides are sorted, so the order in which holders are placed is not checked.
        Assert.Equal(expected.OrderBy(p => p), got);
        Assert.Equal(expected.Count, placed);
        Assert.All(data._brickHolders, p => Assert.Equal(0.35f, p.Value.Y, 3));

        // Authoring adds these to the section's own mesh list, one per fence: no renderer, 40
        // high.
        var colliders = data._sections[0]._meshes.Where(m => m._name == LevelController.FENCE_COLLIDER_NAME).ToList();
        Assert.Equal(4, colliders.Count);
        Assert.All(colliders, c => Assert.False(c._renderer));
        Assert.All(colliders, c => Assert.Equal(40f, c._scale.Y, 3));
        // The ground was added first, and both layer checks rely on it still being at index 0.
        Assert.Equal(GameConsts.GROUND_LAYER, data._sections[0]._meshes[0]._layer);
        Assert.All(data._sections[0]._meshes.Skip(1), m => Assert.Equal(Layers.Default, m._layer));

        var first = JsonSerializer.Serialize(data, Assets.Json);
        // The second pass starts from output that already holds bricks and fence colliders. Equal
        // text shows that authoring again does not pile a second set on top.
        var again = LevelTemplateBuilder.Parse(first);
        LevelAuthoring.Author(host.Engine, again);
        Assert.Equal(first, JsonSerializer.Serialize(again, Assets.Json));
    }

    [Fact]
    public void A_brick_carrying_deck_gets_its_own_grid_on_top()
    {
        using var host = Host();
        var data = Fixture();
        var decks = new MapSectionData { _name = "Decks", _groundType = StageController.GroundType.NotUse };
        var deck = Box("Deck", new Vector3(-3, 0.15f, 3), new Vector3(3, 0.3f, 3), GameConsts.GROUND_LAYER);
        deck._carriesBricks = true;
        deck._brickDistance = new Vector2(1, 1);
        decks._meshes.Add(deck);
        data._sections.Add(decks);

        LevelAuthoring.Author(host.Engine, data);
        // Deck points fall on halves, so values are doubled, rounded and halved again. The deck
        // spans x -4.5..-1.5 and z 1.5..4.5; at spacing 1 only two values fit on each axis.
        var onDeck = data._sections[1]._meshes[0]._brickHolders
            .Select(p => (MathF.Round(p.Value.X * 2f) / 2f, MathF.Round(p.Value.Z * 2f) / 2f)).OrderBy(p => p).ToList();
        Assert.Equal(new[] { (-3.5f, 2.5f), (-3.5f, 3.5f), (-2.5f, 2.5f), (-2.5f, 3.5f) }, onDeck);
        // The deck's top is at 0.15 + 0.15 = 0.3, and holders sit 0.35 above their surface, as on
        // the ground.
        Assert.All(data._sections[1]._meshes[0]._brickHolders, p => Assert.Equal(0.65f, p.Value.Y, 3));
        // The ground grid must leave the deck's area empty, here with 0.1 to spare around its
        // inner edges.
        Assert.DoesNotContain(data._brickHolders, p => p.Value.X < -1.4f && p.Value.Z > 1.4f);
    }

    [Fact]
    public void Bricks_keep_clear_of_the_pickups_and_the_pickups_are_written_back_as_they_were()
    {
        using var host = Host();
        var data = Fixture();
        data._pickups.Add(new PickupData { _kind = PickupKind.Gate, _position = new Vector3(2, 0, -4), _gateType = PowerGate.GateType.Mutiply, _amount = 2 });
        data._pickups.Add(new PickupData { _kind = PickupKind.Magnet, _position = new Vector3(-4, 0, 4), _adRequired = AbstractCollectableItem.AdRequired.Reward });
        var pickupsBefore = JsonSerializer.Serialize(data._pickups, Assets.Json);

        LevelAuthoring.Author(host.Engine, data);

        var got = data._brickHolders.Select(p => ((int)MathF.Round(p.Value.X), (int)MathF.Round(p.Value.Z))).ToHashSet();
        // The gate is wide: every grid point within its reach is left empty, the next ones are not; the magnet needs less room.
        foreach (var near in new[] { (0, -4), (2, -4), (4, -4), (2, -2), (-4, 4) }) Assert.DoesNotContain(near, got);
        // Seen from the gate at (2, -4), points 2 away along one axis are blocked, but the
        // diagonal ones such as (0, -2), about 2.8 away, are kept. The magnet at (-4, 4) blocks
        // its own point and keeps those 2 away.
        foreach (var far in new[] { (0, -2), (4, -2), (-4, 2), (-2, 4) }) Assert.Contains(far, got);
        Assert.Equal(pickupsBefore, JsonSerializer.Serialize(data._pickups, Assets.Json));
    }
}
