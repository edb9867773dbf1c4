/*
 * Plays level 8 headless from command-line options to a win, then checks the pickup counts in the
 * event stored for that win. The test boots the game over a temporary data directory, sets off two
 * gates and a speed boost directly on the player's body, and wins through the gameplay screen. The
 * stored rows are read back from the same directory only after the host has been disposed.
 */
using System.Text.Json;
using BrickHatch;
using Farrowdale.ScenesManager;
using Kiln;
using Kiln.Hosting;
using Kiln.Services.Local;

namespace Game.Tests.Pickups;

/// <summary>What the player took on a shipped level, read back from the level's end event in the app's event store.</summary>
public class PickupAnalyticsTests
{
    [Fact]
    public void The_gates_and_boosts_the_player_took_reach_the_levels_end_event()
    {
        Log.ConsoleLevel = LogLevel.Error;
        var data = Directory.CreateTempSubdirectory("bh-pickup-events-").FullName;
        try
        {
            var options = CommandLine.Parse(new[] { "--headless", "--seed", "4", "--data-dir", data, "--level", "8" }, out var error);
            Assert.True(options != null, error);
            var engine = new Engine(options!.ToEngineOptions());
            using (var host = new HeadlessHost(engine))
            {
                Composition.Compose(engine, AppHost.Headless, options);
                GameBoot.Setup(engine, options.ToGameLaunch());
                GameBoot.Open(engine);
                Assert.True(host.RunUntil(() => GameplayController.Instance is { } g && g.GetLevelController()?.CurrentState != null
                    && Manager.Object.GetState() == ManagerObject.State.SHIELD_OFF, 60 * 15), "the level should stand");
                var screen = GameplayController.Instance!;
                var level = screen.GetLevelController()!;
                var body = level.PlayerBrain!.Character!;
                screen.StartGame();
                host.Run(60);
                // A multiplying gate that meets an empty stack counts as a lowering one, so the
                // body needs bricks before the raising gate is tried. The ten frames let them
                // reach the stack.
                body.Inventory!.AddBrickManually(6);
                host.Run(10);

                // Single throws unless exactly one gate matches, so the test relies on level 8
                // holding one raising gate, one lowering gate and one speed boost.
                var gates = level.Pickups.OfType<PowerGate>().ToList();
                Assert.True(gates.Single(g => g.IsRaising).TryTrigger(body));
                host.Run(40);
                Assert.True(gates.Single(g => !g.IsRaising).TryTrigger(body));
                Assert.True(level.Pickups.OfType<PowerSpeed>().Single().TryTrigger(body));
                host.Run(30);
                screen.Win();
                host.Run(30);
            }

            var rows = EventStoreReader.ReadAll(EventStoreReader.PathIn(data), EventKinds.Analytics);
            // Exactly one win event may be stored; a second row of that name fails here, before
            // any count is read.
            var end = JsonDocument.Parse(Assert.Single(rows, r => r.Name == "Gameplay_win_stage_8").ParametersJson).RootElement;
            Assert.Equal(1, end.GetProperty("gate_up_used").GetInt32());
            Assert.Equal(1, end.GetProperty("gate_reduce_used").GetInt32());
            Assert.Equal(1, end.GetProperty("speed_up_used").GetInt32());
            // GetProperty throws on a missing name, so the event must carry the magnet count even
            // when no magnet was taken.
            Assert.Equal(0, end.GetProperty("magnet_used").GetInt32());
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
