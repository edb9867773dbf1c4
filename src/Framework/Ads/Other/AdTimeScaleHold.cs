using Kiln;

namespace TovelGames.TovelAdsManager.API;

/// <summary>
/// The one place the ad library touches the game's time scale: the loading overlay pauses the game and gives
/// it back the scale it had (slow motion stays slow motion), not a flat 1.
/// </summary>
internal sealed class AdTimeScaleHold
{
    public float? Remembered { get; private set; }

    public void Hold(Engine engine, bool pause)
    {
        float now = engine.Clock.TimeScale;
        if (now > 0f) Remembered = now;
        if (pause && Remembered.HasValue) engine.Clock.TimeScale = 0f;
    }

    public void Release(Engine engine, bool pause)
    {
        if (pause && Remembered.HasValue) engine.Clock.TimeScale = Remembered.Value;
        Remembered = null;
    }
}
