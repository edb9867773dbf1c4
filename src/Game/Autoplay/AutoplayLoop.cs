using System.Globalization;
using System.Text;
using Kiln;
using TovelGames.TovelAdsManager.API;

/// <summary>
/// An unattended run through levels A to B (<c>--headless --autoplay --levels A-B</c>) in the app's own loop:
/// whatever the app opens (start-up, gameplay, the result screen with its rewards and ads, the next level) runs
/// frame by frame, and the autoplay answers the screens. Each attempt at a level gives one JSON line as it ends;
/// a loss plays the level again, as the app does. The run ends when level B is won, after three attempts at one
/// level without a win, or at the frame cap, with a summary line of what the saves then hold.
/// </summary>
public static class AutoplayLoop
{
    public const int ATTEMPTS_PER_LEVEL = 3;

    public readonly record struct Attempt(int Number, int Level, string Result, string Choice, int Revives, float Coins,
        int Ads, int PlayerHp, int Frames)
    {
        public string ToJson()
        {
            var sb = new StringBuilder(160);
            sb.Append("{\"attempt\":").Append(Int(Number));
            sb.Append(",\"level\":").Append(Int(Level));
            sb.Append(",\"result\":\"").Append(Result).Append('"');
            sb.Append(",\"choice\":\"").Append(Choice).Append('"');
            sb.Append(",\"revives\":").Append(Int(Revives));
            sb.Append(",\"coins\":").Append(Coins.ToString("0.##", CultureInfo.InvariantCulture));
            sb.Append(",\"ads\":").Append(Int(Ads));
            sb.Append(",\"playerHp\":").Append(Int(PlayerHp));
            sb.Append(",\"frames\":").Append(Int(Frames));
            sb.Append(",\"seconds\":").Append((Frames * AutoplayRun.FRAME_TIME).ToString("0.0", CultureInfo.InvariantCulture));
            return sb.Append('}').ToString();
        }
    }

    public sealed record Summary(LevelRange Levels, bool Finished, float Coins, int Keys, IReadOnlyList<string> OwnedSkins,
        int AdsShown, int Attempts, int SavedLevel, int Frames)
    {
        public string ToJson()
        {
            var sb = new StringBuilder(200);
            sb.Append("{\"summary\":true,\"levels\":\"").Append(Levels.ToString()).Append('"');
            sb.Append(",\"finished\":").Append(Finished ? "true" : "false");
            sb.Append(",\"coins\":").Append(Coins.ToString("0.##", CultureInfo.InvariantCulture));
            sb.Append(",\"keys\":").Append(Int(Keys));
            sb.Append(",\"ownedSkins\":[");
            for (int i = 0; i < OwnedSkins.Count; i++)
            {
                if (i > 0) sb.Append(',');
                sb.Append('"').Append(OwnedSkins[i]).Append('"');
            }
            sb.Append("],\"adsShown\":").Append(Int(AdsShown));
            sb.Append(",\"attempts\":").Append(Int(Attempts));
            sb.Append(",\"savedLevel\":").Append(Int(SavedLevel));
            sb.Append(",\"frames\":").Append(Int(Frames));
            return sb.Append('}').ToString();
        }
    }

    static string Int(int v) => v.ToString(CultureInfo.InvariantCulture);

    sealed class Run
    {
        public int Ads, AdsAtStart, Attempts, AttemptsHere, LevelHere = -1, Revives, StartFrame, PlayerHp;
        public string LastResult = "none";
        public bool Done, Finished;
    }

    /// <summary>
    /// Runs <paramref name="engine"/>'s game (already started with <paramref name="levels"/>) until the run ends or
    /// <paramref name="maxFrames"/> have passed; every attempt's line goes to <paramref name="writeLine"/> as it ends.
    /// </summary>
    public static Summary Play(Engine engine, LevelRange levels, int maxFrames, Action<string> writeLine)
    {
        engine.MakeCurrent();
        var run = new Run();
        Action<bool> onResult = win =>
        {
            run.LastResult = win ? "win" : "lose";
            run.PlayerHp = PlayerHp();
        };
        var hook = new GameplayResultHook(onResult);
        Action<AdData> onAd = _ => run.Ads++;
        Action<ResultExit> onExit = exit =>
        {
            if (exit.Choice == ResultChoice.Revive)
            {
                run.Revives++;
                return;
            }
            if (exit.Level != run.LevelHere)
            {
                run.LevelHere = exit.Level;
                run.AttemptsHere = 0;
            }
            run.Attempts++;
            run.AttemptsHere++;
            var line = new Attempt(run.Attempts, exit.Level, exit.IsWin ? "win" : "lose", ChoiceName(exit.Choice), run.Revives,
                exit.CoinsPaid, run.Ads - run.AdsAtStart, run.PlayerHp, engine.Clock.FrameCount - run.StartFrame);
            writeLine(line.ToJson());
            run.Revives = 0;
            run.AdsAtStart = run.Ads;
            run.StartFrame = engine.Clock.FrameCount;
            if (exit.IsWin && exit.Level >= levels.To) run.Done = run.Finished = true;
            else if (!exit.IsWin && run.AttemptsHere >= ATTEMPTS_PER_LEVEL)
            {
                Log.Warning($"Autoplay: level {exit.Level} was not won in {ATTEMPTS_PER_LEVEL} attempts; the run stops");
                run.Done = true;
            }
        };
        ResultController.Exited += onExit;
        TovelAdsManagerCallbacks.Interstitial.OnInterstitialDisplayedEvent += onAd;
        TovelAdsManagerCallbacks.Rewarded.OnRewardedDisplayedEvent += onAd;
        TovelAdsManagerCallbacks.OpenAd.OnOpenAdDisplayedEvent += onAd;
        int frames = 0;
        try
        {
            for (; frames < maxFrames && !run.Done && !engine.QuitRequested; frames++)
            {
                engine.MakeCurrent();
                hook.Follow();
                engine.RunFrame(AutoplayRun.FRAME_TIME);
            }
        }
        finally
        {
            engine.MakeCurrent();
            hook.Release();
            ResultController.Exited -= onExit;
            TovelAdsManagerCallbacks.Interstitial.OnInterstitialDisplayedEvent -= onAd;
            TovelAdsManagerCallbacks.Rewarded.OnRewardedDisplayedEvent -= onAd;
            TovelAdsManagerCallbacks.OpenAd.OnOpenAdDisplayedEvent -= onAd;
        }
        if (!run.Done)
        {
            Log.Warning($"Autoplay stopped after {frames} frames without finishing levels {levels}");
            int level = GameplayController.Instance?.LevelIndex ?? UserProgressManager.Instance.GetCurrentLevelIndex();
            writeLine(new Attempt(run.Attempts + 1, level, "timeout", "none", run.Revives, 0f, run.Ads - run.AdsAtStart,
                PlayerHp(), engine.Clock.FrameCount - run.StartFrame).ToJson());
        }
        return Summarise(levels, run, frames);
    }

    static Summary Summarise(LevelRange levels, Run run, int frames)
    {
        // What the summary says is what the saves hold: every record is written before it is read back.
        var progress = UserProgressManager.Instance;
        var inventory = UserInventorySaveManager.Instance;
        var skins = UserSkinSaveManager.Instance;
        progress.Save();
        inventory.Save();
        skins.Save();
        var coin = Assets.Load<SO_Currency>("Inventory/Currency/Coin");
        float coins = coin != null && inventory.IsCurrecyUnlocked(coin) ? inventory.GetCurrencyValue(coin) : 0f;
        return new Summary(levels, run.Finished, coins, inventory.GetKeyValue(), OwnedSkins(skins), run.Ads, run.Attempts,
            progress.GetCurrentLevelIndex(), frames);
    }

    /// <summary>The skins the player owns, in shop order (the default one first when the shop does not sell it).</summary>
    public static List<string> OwnedSkins(UserSkinSaveManager skins)
    {
        var owned = new List<string>();
        var shop = SO_ShopRewardData.Instance;
        if (shop == null) return owned;
        if (shop.GetDefaultStickmanSkin() is { } first && skins.IsItemOwned(first)) owned.Add(first.Name);
        foreach (var item in shop.GetCharacterShopItemsData())
            if (item._rewardItem is SO_StickmanData skin && skins.IsItemOwned(skin) && !owned.Contains(skin.Name)) owned.Add(skin.Name);
        return owned;
    }

    static string ChoiceName(ResultChoice c) => c switch
    {
        ResultChoice.Claim => "claim",
        ResultChoice.Double => "double",
        ResultChoice.Revive => "revive",
        ResultChoice.GiveUp => "giveup",
        ResultChoice.CountdownEnded => "countdown",
        _ => "next",
    };

    static int PlayerHp()
    {
        var player = GameplayController.Instance?.GetLevelController()?.PlayerBrain;
        return player?.FightWeapon?.HP ?? player?.Container?.ContainerHP ?? 0;
    }
}
