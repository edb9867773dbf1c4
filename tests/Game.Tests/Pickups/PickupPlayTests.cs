using System.Numerics;
using Kiln;
using G = PowerGate.GateType;

namespace Game.Tests.Pickups;

/// <summary>Bots and the autoplay pilot meeting gates: a raising one is worth the way, a lowering one is walked round.</summary>
public class PickupPlayTests
{
    [Theory]
    //          gate, amount, bricks after
    [InlineData(G.Divide, 2, 6)]
    [InlineData(G.Subtract, 5, 6)]
    [InlineData(G.Mutiply, 2, 12)]
    public void A_sharp_bot_walks_round_a_gate_that_would_lower_its_stack_and_straight_through_one_that_raises_it(G type, int amount, int after)
    {
        using var f = new PickupField();
        f.Level._levelData._botSmart = 0.9f;
        // Off to the side of the player, who stands at the origin.
        var body = f.AddBot(new Vector3(10.3f, 0f, -6f));
        var bot = (BotController)body.Brain!;
        body.Inventory!.AddBrickManually(6);
        f.Arena.Frames(10);
        f.Gate(type, amount, new Vector3(10f, 0f, 0f), g => g._playerPickOnly = false);
        bot.StartCollect();

        bot.SetMoveTarget(new Vector3(10f, 0f, 7f));
        Assert.True(f.Arena.RunUntil(() => body.Transform.Position.Z > 6f, 8f), $"the bot got stuck at {body.Transform.Position}");
        f.Arena.Seconds(0.3f);

        Assert.Equal(after, body.GetNumberOfBrickLeft());
    }

    [Fact]
    public void The_autoplaying_player_goes_out_of_its_way_for_a_raising_gate_and_round_a_lowering_one()
    {
        using var f = new PickupField();
        f.GiveBricks(4);
        // The raising gate off to one side; the lowering one right across the way from there to the bricks.
        var up = f.Gate(G.Mutiply, 2, new Vector3(-7f, 0f, 3f));
        var down = f.Gate(G.Divide, 2, new Vector3(-3f, 0f, 8f));
        for (int i = 0; i < 6; i++) f.AddBrick(new Vector3(7f + (i % 3) * 0.8f - 0.8f, 0.35f, 13f + (i / 3) * 0.8f));
        f.Player.Entity.Add<AutoplayPilot>();

        Assert.True(f.Arena.RunUntil(() => !up.IsAvailable, 6f), $"the pilot never ran through the x2 gate; it stands at {f.Body.Transform.Position}");
        Assert.True(f.Arena.RunUntil(() => f.Inventory.GetBrickLeft() == 8, 1f), $"{f.Inventory.GetBrickLeft()} bricks");
        Assert.True(f.Arena.RunUntil(() => f.Inventory.GetBrickLeft() >= 14, 12f), $"the pilot did not gather the bricks behind the gate: {f.Inventory.GetBrickLeft()}");
        Assert.True(down.IsAvailable, "the pilot ran through the halving gate");
        Assert.Equal(1, f.Session.GateUpUsed);
        Assert.Equal(0, f.Session.GateDownUsed);
    }
}
