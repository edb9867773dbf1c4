/*
 * Checks how the leaderboard scores, orders and places its rows, using stickmen without a full
 * level. A test builds a Board, gives out bricks with Feed and Carry, calls Start for the first
 * ranking and then lets arena time pass for the later ones. Stickmen are named by index: 0 is the
 * player and 1 upwards are the bots, and Order returns those indices from first rank to last.
 */
using System.Numerics;
using Kiln;
using Kiln.UI;

namespace Game.Tests.Hud;

public class LeaderboardTests
{
    /// <summary>Real stickmen (body, stack, egg) standing still, and a leaderboard over them.</summary>
    sealed class Board : IDisposable
    {
        public readonly Arena Arena = new(seed: 3, frameTime: 1f / 60f);
        public readonly List<AbstractStickmanLogicController> Stickmen = new();
        public readonly GameplayLeaderboardController Leaderboard;

        public Board(int bots)
        {
            // The player is added first, which gives it index 0 and makes bot n index n in the
            // tests.
            Stickmen.Add(Arena.AddBrain<PlayerController>("Player", new Vector3(0f, 0f, -10f)));
            for (int i = 0; i < bots; i++) Stickmen.Add(Arena.AddBrain<BotController>("Bot" + (i + 1), new Vector3(-12f + 6f * i, 0f, 10f)));
            var canvas = Ui.Canvas("HUD");
            Leaderboard = GameplayHud.Leaderboard(canvas.Transform);
            Arena.Frames(2);
        }

        /// <summary>
        /// Puts bricks straight into the egg, one call per brick, and lets no time pass, so the
        /// board shows them at a later refresh.
        /// </summary>
        public void Feed(int stickman, int bricks)
        {
            var egg = Stickmen[stickman].Container!;
            for (int i = 0; i < bricks; i++) egg.IncreaseCointainerSize();
        }

        /// <summary>
        /// Changes the carried stack; a negative number takes bricks away. It also runs a frame per
        /// brick and 30 more, over half a second, so a board that has been started refreshes its
        /// counts meanwhile.
        /// </summary>
        public void Carry(int stickman, int bricks)
        {
            Stickmen[stickman].Character!.Inventory!.AddBrickManually(bricks);
            Arena.Frames(Math.Abs(bricks) + 30);
        }

        /// <summary>
        /// The first ranking is made here, so bricks meant to count in it must be given out before.
        /// </summary>
        public void Start()
        {
            Leaderboard.SetUpLeaderBoard(Stickmen);
            Arena.Frames(1);
        }

        public LeaderBoardRankUI RowOf(int stickman) => Leaderboard._ranks.Find(r => r.GetStickmanBrain() == Stickmen[stickman])!;

        /// <summary>The stickmen in the order shown, by index.</summary>
        public int[] Order() => Leaderboard._ranks.Select(r => Stickmen.IndexOf(r.GetStickmanBrain()!)).ToArray();

        public void Dispose() => Arena.Dispose();
    }

    /// <summary>
    /// Where the four slots lie, first rank on top; the last is the one kept for the player.
    /// </summary>
    static readonly Vector2[] SlotPositions = { new(-30f, 212f), new(-30f, 316f), new(-30f, 408f), new(-30f, 500f) };

    [Fact]
    public void Rows_rank_by_bricks_fed_and_carried_with_the_crown_on_the_first_and_the_last_slot_kept_for_the_player()
    {
        using var b = new Board(bots: 4);
        b.Feed(0, 3);
        b.Feed(1, 4);
        b.Carry(1, 3);
        b.Feed(2, 5);
        b.Feed(4, 9);
        b.Start();

        // Bot 4 has 9, bot 1 has 4 fed and 3 carried, bot 2 has 5, the player 3 and bot 3 none.
        Assert.Equal(new[] { 4, 1, 2, 0, 3 }, b.Order());
        Assert.Equal(new[] { 9, 7, 5, 3, 0 }, b.Leaderboard._ranks.Select(r => r.GetBrickCount()).ToArray());
        Assert.Equal(new[] { "9", "7", "5", "3", "0" }, b.Leaderboard._ranks.Select(r => r._brickCountText!.Value).ToArray());
        for (int k = 0; k < 4; k++)
        {
            var row = b.Leaderboard._ranks[k];
            Assert.True(row.IsShown, $"rank {k + 1} is shown");
            Assert.Equal((k + 1).ToString(), row._rankText!.Value);
            Assert.Equal(SlotPositions[k], row.TargetPosition);
            Assert.Equal(k == 0, row._crown!.ActiveSelf);
        }
        // The fifth has no slot; the player-only slot went to the player.
        var fifth = b.Leaderboard._ranks[4];
        Assert.False(fifth.IsShown);
        Assert.True(fifth.TargetPosition.X >= SlotPositions[0].X + GameplayLeaderboardController.HIDE_OFFSET);
        Assert.True(b.RowOf(0)._playerMark!.ActiveSelf);
        Assert.False(b.RowOf(1)._playerMark!.ActiveSelf);
    }

    [Fact]
    public void A_player_below_the_last_slot_is_shown_there_with_its_true_rank_and_the_bot_in_that_slot_is_not()
    {
        using var b = new Board(bots: 4);
        b.Feed(1, 6);
        b.Feed(2, 5);
        b.Feed(3, 4);
        b.Feed(4, 2);
        b.Start();

        // The player has no bricks and ranks fifth, yet takes the fourth slot; bot 4 ranks fourth
        // and is hidden.
        Assert.Equal(new[] { 1, 2, 3, 4, 0 }, b.Order());
        var player = b.RowOf(0);
        Assert.True(player.IsShown);
        Assert.Equal("5", player._rankText!.Value);
        Assert.Equal(SlotPositions[3], player.TargetPosition);
        Assert.False(player._crown!.ActiveSelf);
        var fourth = b.RowOf(4);
        Assert.False(fourth.IsShown, "a bot never takes the player's slot");

        // Hidden again at the next ranking, it slides further out.
        float x = fourth.TargetPosition.X;
        // 63 frames, just past the one second between rankings, so exactly one more ranking has
        // run.
        b.Arena.Seconds(1.05f);
        Assert.Equal(x + GameplayLeaderboardController.HIDE_OFFSET, fourth.TargetPosition.X);
    }

    [Fact]
    public void Equal_scores_keep_the_order_of_the_last_ranking()
    {
        using var b = new Board(bots: 2);
        // Bot 2 leads with 5 to 3, against the level's own order, so the tie that follows shows
        // which order is kept.
        b.Feed(2, 5);
        b.Feed(1, 3);
        b.Start();
        Assert.Equal(new[] { 2, 1, 0 }, b.Order());

        // Bot 1 draws level: bot 2 keeps first place.
        b.Feed(1, 2);
        b.Arena.Seconds(1.05f);
        Assert.Equal(new[] { 2, 1, 0 }, b.Order());

        // Bot 1 goes ahead, then bot 2 draws level: bot 1 stays first.
        b.Feed(1, 1);
        // 6 to 5 for bot 1; the next brick for bot 2 makes it 6 each.
        b.Arena.Seconds(1.05f);
        Assert.Equal(new[] { 1, 2, 0 }, b.Order());
        b.Feed(2, 1);
        b.Arena.Seconds(1.05f);
        Assert.Equal(new[] { 1, 2, 0 }, b.Order());

        // At the very first ranking, ties keep the level's stickman order.
        using var fresh = new Board(bots: 2);
        fresh.Start();
        Assert.Equal(new[] { 0, 1, 2 }, fresh.Order());
    }

    [Fact]
    public void Counts_refresh_every_fifth_of_a_second_and_the_order_every_second()
    {
        using var b = new Board(bots: 2);
        b.Feed(1, 2);
        b.Start();
        Assert.Equal(new[] { 1, 0, 2 }, b.Order());

        b.Feed(2, 4);
        // 0.1 s is before the first refresh of the counts, 0.25 s is after it, and 1.05 s in all
        // is past the next ranking.
        b.Arena.Seconds(0.1f);
        Assert.Equal("0", b.RowOf(2)._brickCountText!.Value);
        b.Arena.Seconds(0.15f);
        Assert.Equal("4", b.RowOf(2)._brickCountText!.Value);
        // Bot 2 already shows 4 against 2 but keeps its third place until the order is made again.
        Assert.Equal(new[] { 1, 0, 2 }, b.Order());
        b.Arena.Seconds(0.8f);
        Assert.Equal(new[] { 2, 1, 0 }, b.Order());
    }

    [Fact]
    public void After_the_collect_phase_a_shown_count_no_longer_falls()
    {
        using var b = new Board(bots: 1);
        b.Carry(0, 6);
        b.Start();
        Assert.Equal(6, b.RowOf(0).GetBrickCount());

        // While collecting, losing bricks (knocked over) shows at once.
        b.Carry(0, -2);
        // 6 - 2 = 4, picked up during the frames that Carry runs.
        Assert.Equal(4, b.RowOf(0).GetBrickCount());
        Assert.Equal("4", b.RowOf(0)._brickCountText!.Value);

        GameEvents.TriggerGameEvent(GameEvents.EventType.OnCollectEnd);
        // Unloading: the bricks leave the stack before they reach the egg.
        b.Carry(0, -3);
        // The true score is down to 4 - 3 = 1 while the row holds on to 4.
        Assert.Equal(1, LeaderBoardRankUI.ScoreOf(b.Stickmen[0]));
        Assert.Equal(4, b.RowOf(0).GetBrickCount());
        Assert.Equal("4", b.RowOf(0)._brickCountText!.Value);
        // 1 carried and 5 fed make 6, which is above the held 4, so the shown count moves again.
        b.Feed(0, 5);
        b.Arena.Seconds(0.25f);
        Assert.Equal("6", b.RowOf(0)._brickCountText!.Value);
    }

    [Fact]
    public void The_board_switches_off_when_the_fight_starts()
    {
        using var b = new Board(bots: 1);
        b.Start();
        Assert.True(b.Leaderboard.Entity.ActiveSelf);
        GameEvents.TriggerGameEvent(GameEvents.EventType.OnFightCombatStarted);
        // One frame is given for the switch-off to take effect before it is checked.
        b.Arena.Frames(1);
        Assert.False(b.Leaderboard.Entity.ActiveSelf);
    }
}
