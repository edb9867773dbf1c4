using System.Globalization;
using Kiln;
using Kiln.Hosting;

namespace BrickHatch.Balance;

/// <summary>
/// One attempt at one level, as <c>--headless --autoplay --levels N-N --seed S</c> plays it through the whole app:
/// the result screen answered as the autoplay answers it, so a revive it takes plays the fight on and the attempt
/// ends with the result after it. Each play has an engine and a data folder of its own, so plays may run side by
/// side on worker threads.
/// </summary>
public static class BalancePlay
{
    /// <summary>Ten minutes of game time: no level lasts that long.</summary>
    public const int MAX_FRAMES = 60 * 600;

    public static BalancePlayResult Play(int level, int seed, int maxFrames = MAX_FRAMES)
    {
        var data = Directory.CreateTempSubdirectory("bh-balance-").FullName;
        try
        {
            return PlayIn(data, level, seed, maxFrames);
        }
        finally
        {
            try { Directory.Delete(data, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    sealed class Watch
    {
        public int FightStartFrame = -1, EndFrame = -1, Revives;
        public int PlayerHp, TotalHp, TopBotHp;
        public bool? LastResult;
        public bool Done;
    }

    static BalancePlayResult PlayIn(string data, int level, int seed, int maxFrames)
    {
        string l = level.ToString(CultureInfo.InvariantCulture);
        var options = CommandLine.Parse(new[] { "--headless", "--autoplay", "--levels", l + "-" + l, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", data }, out var error)
            ?? throw new InvalidOperationException(error);
        var engine = new Engine(options.ToEngineOptions());
        using var host = new HeadlessHost(engine, AutoplayRun.FRAME_TIME);
        Composition.Compose(engine, AppHost.Headless, options);
        GameBoot.Setup(engine, options.ToGameLaunch());
        if (!GameBoot.Open(engine)) throw new InvalidOperationException($"level {level} did not open");

        var watch = new Watch();
        Action<bool> onResult = win =>
        {
            watch.LastResult = win;
            if (watch.EndFrame < 0) watch.EndFrame = engine.Clock.FrameCount;
            // A win is the attempt's end; after a loss the result screen may still offer the revive.
            if (win) watch.Done = true;
        };
        var hook = new GameplayResultHook(onResult);
        Action<ResultExit> onExit = exit =>
        {
            if (exit.Choice == ResultChoice.Revive) watch.Revives++;
            else watch.Done = true;
        };
        Action<GameEvents> onEvent = e =>
        {
            if (e.eventType != GameEvents.EventType.OnFightCombatStarted || watch.FightStartFrame >= 0) return;
            watch.FightStartFrame = engine.Clock.FrameCount;
            CountBricks(watch);
        };
        engine.MakeCurrent();
        ResultController.Exited += onExit;
        Events.Subscribe(onEvent);
        int frames = 0;
        try
        {
            for (; frames < maxFrames && !watch.Done && !engine.QuitRequested; frames++)
            {
                engine.MakeCurrent();
                hook.Follow();
                host.Step();
            }
        }
        finally
        {
            engine.MakeCurrent();
            hook.Release();
            ResultController.Exited -= onExit;
            Events.Unsubscribe(onEvent);
        }

        string outcome = !watch.Done ? BalancePlayResult.TIMEOUT : watch.LastResult == true ? BalancePlayResult.WIN : BalancePlayResult.LOSE;
        float fight = watch.FightStartFrame >= 0 && watch.EndFrame >= watch.FightStartFrame
            ? (watch.EndFrame - watch.FightStartFrame) * AutoplayRun.FRAME_TIME : float.NaN;
        float share = watch.TotalHp > 0 ? watch.PlayerHp / (float)watch.TotalHp : float.NaN;
        return new BalancePlayResult(level, seed, outcome, watch.Revives, fight, share, watch.PlayerHp, watch.TopBotHp, frames);
    }

    /// <summary>The fighters' hit points as the fight starts are the bricks each stickman fed its egg.</summary>
    static void CountBricks(Watch watch)
    {
        var brains = GameplayController.Instance?.GetLevelController()?.StickmansInLevel;
        if (brains == null) return;
        for (int i = 0; i < brains.Count; i++)
        {
            int hp = brains[i].FightWeapon?.HP ?? 0;
            watch.TotalHp += hp;
            if (brains[i].IsPlayer) watch.PlayerHp = hp;
            else watch.TopBotHp = Math.Max(watch.TopBotHp, hp);
        }
    }
}
