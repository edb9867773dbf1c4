/*
 * Plays levels 1 to 3 through Program.Main without a player and checks the printed result three
 * ways. The JSON lines are first replayed against the rules for levels, tries and rewards, then
 * the summary is compared with the totals, and then the save files and ad counters must agree with
 * both. A second run with the same seed and an empty data folder must print the same lines. RunApp
 * captures the output by replacing the process-wide console writer, so nothing else may write to
 * the console meanwhile.
 */
using System.Text.Json;
using BrickHatch;
using Game.Tests.Fight;
using Kiln.Platform;

namespace Game.Tests.App;

/// <summary>Unattended runs through several levels in one process, through the app's own loop. Alone: the app owns the console.</summary>
[Collection(FightLevelTests.COLLECTION)]
public class AutoplayLevelsTests
{
    static (int Code, List<string> Lines) RunApp(string data, params string[] args)
    {
        var console = Console.Out;
        var captured = new StringWriter();
        Console.SetOut(captured);
        try
        {
            // The data folder is added last, so the same arguments can be used for two runs with
            // separate saves.
            int code = Program.Main(args.Concat(new[] { "--data-dir", data }).ToArray());
            // Only lines that start with a brace are kept, so other console output does not reach
            // the JSON parser.
            var lines = captured.ToString().Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith('{')).ToList();
            return (code, lines);
        }
        finally
        {
            // Runs even when the app throws, or later tests would go on writing into this buffer.
            Console.SetOut(console);
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void Levels_one_to_three_play_through_the_app_with_a_line_per_attempt_and_a_summary_that_the_saves_bear_out(int seed)
    {
        var data = Directory.CreateTempSubdirectory("bh-levels-").FullName;
        // The repeat needs its own empty folder, since the first run's saves would change the
        // level and coins it starts with.
        var again = Directory.CreateTempSubdirectory("bh-levels-").FullName;
        try
        {
            var args = new[] { "--headless", "--autoplay", "--levels", "1-3", "--seed", seed.ToString() };
            var (code, lines) = RunApp(data, args);
            Assert.Equal(0, code);
            // The least possible output is one attempt and the summary, which is the last line.
            Assert.True(lines.Count >= 2, string.Join("\n", lines));
            var attempts = lines.Take(lines.Count - 1).Select(l => JsonDocument.Parse(l).RootElement).ToList();
            var summary = JsonDocument.Parse(lines[^1]).RootElement;
            Assert.True(summary.GetProperty("summary").GetBoolean());

            // One line per attempt, in order: a loss plays the level again, a win goes on to the next.
            int level = 1, triesHere = 0;
            float coins = 0f;
            int ads = 0;
            for (int i = 0; i < attempts.Count; i++)
            {
                var a = attempts[i];
                Assert.Equal(i + 1, a.GetProperty("attempt").GetInt32());
                Assert.Equal(level, a.GetProperty("level").GetInt32());
                string result = a.GetProperty("result").GetString()!;
                Assert.Contains(result, new[] { "win", "lose" });
                string choice = a.GetProperty("choice").GetString()!;
                Assert.Contains(choice, result == "win" ? new[] { "claim", "double" } : new[] { "giveup", "countdown", "next" });
                float paid = a.GetProperty("coins").GetSingle();
                // A win pays its level's reward once or twice; a loss pays nothing.
                float reward = 200f + 40f * (level - 1);
                // The rewards are 200, 240 and 280 for levels 1 to 3, so a doubled win on level 3
                // pays 560. These are whole numbers, which a float holds exactly.
                Assert.Equal(result == "win" ? (choice == "double" ? 2 * reward : reward) : 0f, paid);
                coins += paid;
                ads += a.GetProperty("ads").GetInt32();
                triesHere++;
                Assert.True(triesHere <= AutoplayLoop.ATTEMPTS_PER_LEVEL);
                // A win starts a new count of tries. After a win on level 3 the level becomes 4,
                // which is the value the save must hold.
                if (result == "win") { level++; triesHere = 0; }
            }
            var last = attempts[^1];
            bool finished = summary.GetProperty("finished").GetBoolean();
            // A run ends in one of two ways: with a win on level 3, or with a loss that uses up
            // the tries for its level.
            Assert.Equal(finished, last.GetProperty("result").GetString() == "win");
            if (finished) Assert.Equal(3, last.GetProperty("level").GetInt32());
            else Assert.Equal(AutoplayLoop.ATTEMPTS_PER_LEVEL, triesHere);

            Assert.Equal(attempts.Count, summary.GetProperty("attempts").GetInt32());
            Assert.Equal(coins, summary.GetProperty("coins").GetSingle());
            Assert.Equal(ads, summary.GetProperty("adsShown").GetInt32());
            Assert.Equal(level, summary.GetProperty("savedLevel").GetInt32());

            // The saves in the data folder say the same.
            var saves = new SaveFileStore(Path.Combine(data, "saves"));
            var progress = saves.Load<UserProgress>(UserProgressManager.KEY)!;
            var inventory = saves.Load<UserInventoryData>(UserInventorySaveManager.KEY)!;
            var skins = saves.Load<UserSkinData>(UserSkinSaveManager.KEY)!;
            Assert.Equal(summary.GetProperty("savedLevel").GetInt32(), progress.LevelIndex);
            // A run without a win may leave no coin entry, and the default of 0 then matches the
            // sum.
            Assert.Equal(coins, inventory.CurrencyValues.GetValueOrDefault("Coin"));
            Assert.Equal(summary.GetProperty("keys").GetInt32(), inventory.KeyValues);
            var owned = skins.PlayerSkinAndColorDirectionary.Where(kv => kv.Value.IsOwned && kv.Key.StartsWith("Character_", StringComparison.Ordinal))
                .Select(kv => kv.Key).OrderBy(k => k).ToList();
            // Both lists are sorted, so the order in which the save or the summary holds the skins
            // does not matter.
            Assert.Equal(owned, summary.GetProperty("ownedSkins").EnumerateArray().Select(e => e.GetString()!).OrderBy(k => k).ToList());
            // Every ad shown was paid for and counted by the ad tracking (a fresh install shows no app-open ad).
            Assert.True(ads > 0, "levels 2 and 3 are left through an interstitial");
            var prefs = new PrefsStore(Path.Combine(data, "prefs.json"));
            // The two counters split the ads by kind, so only their sum can be compared with the
            // total from the attempts.
            Assert.Equal(ads, prefs.GetInt("InterAdClosedTotal") + prefs.GetInt("RewardAdClosedTotal"));

            // The same seed plays the same run, answers included.
            var (_, second) = RunApp(again, args);
            // Compares the raw text, summary included, so a printed value that differs between
            // runs, such as a time or a folder path, would break this.
            Assert.Equal(lines, second);
        }
        finally
        {
            // A file still in use must not fail the test, and separate tries let the second folder
            // go even if the first cannot.
            try { Directory.Delete(data, true); } catch (IOException) { }
            try { Directory.Delete(again, true); } catch (IOException) { }
        }
    }
}
