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

    /// <summary>Frames the result screen may take to come up before a run that leaves it gives up on it.</summary>
    const int ResultScreenFrames = 60 * 10;

    /// <summary>
    /// Plays the loaded gameplay screen to its end; <paramref name="maxFrames"/> bounds a level that cannot end.
    /// With <paramref name="leaveResult"/> the run then leaves the result screen as a player would (its Next),
    /// so what the game does on the way out (the loss event, booking a win) happens too.
    /// </summary>
    public static Result Play(Engine engine, int maxFrames, Action<Engine>? eachFrame = null, bool leaveResult = false)
    {
        string? outcome = null;
        GameplayController? hooked = null;
        Action<bool> onResult = win => outcome ??= win ? "win" : "lose";
        int frames = 0;
        try
        {
            for (; frames < maxFrames && !engine.QuitRequested; frames++)
            {
                engine.MakeCurrent();
                var gameplay = GameplayController.Instance;
                if (gameplay != hooked)
                {
                    if (hooked != null) hooked.OnResultRequested -= onResult;
                    if (gameplay != null) gameplay.OnResultRequested += onResult;
                    hooked = gameplay;
                }
                if (outcome != null) break;
                engine.RunFrame(FRAME_TIME);
                eachFrame?.Invoke(engine);
            }
        }
        finally
        {
            if (hooked != null) hooked.OnResultRequested -= onResult;
        }
        engine.MakeCurrent();
        var level = GameplayController.Instance;
        if (leaveResult && outcome != null) LeaveResult(engine, level, eachFrame);
        engine.MakeCurrent();
        var player = level?.GetLevelController()?.PlayerBrain;
        int hp = player?.FightWeapon?.HP ?? player?.Container?.ContainerHP ?? 0;
        int picked = player?.Character?.Inventory?.BricksInInventory.Count ?? 0;
        int stickmen = level?.GetLevelController()?.StickmansInLevel.Count ?? 0;
        if (outcome == null) Log.Warning($"Autoplay stopped after {frames} frames without an end of level");
        return new Result(level?.LevelIndex ?? 0, outcome ?? "timeout", hp, picked, frames, frames * FRAME_TIME, stickmen);
    }

    static void LeaveResult(Engine engine, GameplayController? level, Action<Engine>? eachFrame)
    {
        for (int i = 0; i < ResultScreenFrames && !engine.QuitRequested; i++)
        {
            engine.MakeCurrent();
            if (Farrowdale.ScenesManager.Manager.TopController() is ResultPlaceholder result)
            {
                result.Next();
                return;
            }
            // The screen the level ended on is still the one to read back, so nothing may replace it meanwhile.
            if (GameplayController.Instance != level) break;
            engine.RunFrame(FRAME_TIME);
            eachFrame?.Invoke(engine);
        }
        Log.Warning("Autoplay: the result screen did not come up; left without it");
    }
}
