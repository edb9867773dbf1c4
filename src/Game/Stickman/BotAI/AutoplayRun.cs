using System.Globalization;
using System.Text;
using Kiln;

/// <summary>
/// An unattended play of one level (<c>--headless --autoplay --level N</c>): runs frames until the level is
/// won or lost (or a frame cap is reached) and reports the outcome as one JSON line.
/// </summary>
public static class AutoplayRun
{
    public const float FRAME_TIME = 1f / 60f;
    /// <summary>The outcome of a play that reached its frame cap before the level ended.</summary>
    public const string TIMEOUT = "timeout";

    public readonly record struct Result(int Level, string Outcome, int PlayerHp, int BricksPicked, int Frames, float Seconds, int Stickmen)
    {
        public string ToJson()
        {
            var sb = new StringBuilder(128);
            sb.Append("{\"level\":").Append(Level.ToString(CultureInfo.InvariantCulture));
            sb.Append(",\"result\":\"").Append(Outcome).Append('"');
            sb.Append(",\"playerHp\":").Append(PlayerHp.ToString(CultureInfo.InvariantCulture));
            sb.Append(",\"bricksPicked\":").Append(BricksPicked.ToString(CultureInfo.InvariantCulture));
            sb.Append(",\"frames\":").Append(Frames.ToString(CultureInfo.InvariantCulture));
            sb.Append(",\"seconds\":").Append(Seconds.ToString("0.0", CultureInfo.InvariantCulture));
            sb.Append('}');
            return sb.ToString();
        }
    }

    /// <summary>Frames the result screen may take to come up and lead on (its coins and an interstitial) before a run gives up on it.</summary>
    const int ResultScreenFrames = 60 * 30;

    /// <summary>
    /// Plays the loaded gameplay screen to its end; <paramref name="maxFrames"/> bounds a level that cannot end.
    /// With <paramref name="leaveResult"/> the run then leaves the result screen as a player would (its way on),
    /// so what the game does on the way out (the loss event, booking a win) happens too.
    /// </summary>
    public static Result Play(Engine engine, int maxFrames, Action<Engine>? eachFrame = null, bool leaveResult = false)
    {
        string? outcome = null;
        Action<bool> onResult = win => outcome ??= win ? "win" : "lose";
        var hook = new GameplayResultHook(onResult);
        int frames = 0;
        try
        {
            for (; frames < maxFrames && !engine.QuitRequested; frames++)
            {
                engine.MakeCurrent();
                hook.Follow();
                if (outcome != null) break;
                engine.RunFrame(FRAME_TIME);
                eachFrame?.Invoke(engine);
            }
        }
        finally
        {
            hook.Release();
        }
        engine.MakeCurrent();
        var level = GameplayController.Instance;
        // Read off the level as it ended, before the way out replaces it.
        var player = level?.GetLevelController()?.PlayerBrain;
        int hp = player?.FightWeapon?.HP ?? player?.Container?.ContainerHP ?? 0;
        int picked = player?.Character?.Inventory?.BricksInInventory.Count ?? 0;
        int stickmen = level?.GetLevelController()?.StickmansInLevel.Count ?? 0;
        if (outcome == null) Log.Warning($"Autoplay stopped after {frames} frames without an end of level");
        var result = new Result(level?.LevelIndex ?? 0, outcome ?? TIMEOUT, hp, picked, frames, frames * FRAME_TIME, stickmen);
        if (leaveResult && outcome != null) LeaveResult(engine, level, eachFrame);
        engine.MakeCurrent();
        return result;
    }

    static void LeaveResult(Engine engine, GameplayController? level, Action<Engine>? eachFrame)
    {
        bool asked = false, left = false;
        Action<ResultExit> onLeft = _ => left = true;
        ResultController.Exited += onLeft;
        try
        {
            for (int i = 0; i < ResultScreenFrames && !engine.QuitRequested; i++)
            {
                engine.MakeCurrent();
                // Done as the screen leads on (its win booked, the next gameplay screen asked for); the run ends there.
                if (left) return;
                if (GameplayController.Instance != level) break;
                if (!asked && Farrowdale.ScenesManager.Manager.TopController() is ResultController result)
                {
                    // The panel's way on: the plain claim after a win, giving up after a loss.
                    result.OnKeyBack();
                    asked = true;
                }
                engine.RunFrame(FRAME_TIME);
                eachFrame?.Invoke(engine);
            }
        }
        finally
        {
            engine.MakeCurrent();
            ResultController.Exited -= onLeft;
        }
        Log.Warning(asked ? "Autoplay: the result screen did not lead on" : "Autoplay: the result screen did not come up; left without it");
    }
}
