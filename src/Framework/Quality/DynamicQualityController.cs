using System.Collections;
using Kiln;
using Kiln.Rendering;

namespace Farrowdale.Quality;

/// <summary>
/// Put on a screen (the gameplay screen): from its first frame it measures the frame rate in up to two windows
/// (wait <see cref="_delay"/>, measure <see cref="_calibrateDuration"/>, both in real time) and steps the level
/// down once per window whose average falls below the target of the current tier. Only with the remote flag
/// "dynamic_quality_enabled"; never while a hand-set level holds; nothing below the lowest level.
/// </summary>
public sealed class DynamicQualityController : Component
{
    public float _delay = 2f;
    /// <summary>Target when no tier is at or below the current level.</summary>
    public int _targetFpsDefault = 25;
    public float _calibrateDuration = 5f;
    /// <summary>Measurement windows left on this screen.</summary>
    public int _calibrateAttempt = 2;

    [NonCloned] FpsTracker? _fpsTracker;
    [NonCloned] Routine? _coEndTracking;

    public static IReadOnlyList<QualityTier> QualityThresholds => GraphicQualityController.Thresholds;

    /// <summary>True while a measurement window is open or waiting.</summary>
    public bool IsMeasuring => _coEndTracking != null && !_coEndTracking.IsDone;

    protected override void OnFirstFrame()
    {
        if (!RemoteConfigHelper.GetBool(QualitySettingTracking.RemoteConfigName, false)) return;
        if (GraphicQualityController.HasManualLevel)
        {
            Log.Info($"[Dynamic quality] The level was set by hand ({GraphicQualityController.CurrentQualityLevel}); no measurement");
            return;
        }
        _fpsTracker = Get<FpsTracker>() ?? Entity.Add<FpsTracker>();
        if (_calibrateAttempt > 0) _coEndTracking = StartRoutine(Co_EndTracking());
    }

    IEnumerator Co_EndTracking()
    {
        while (_calibrateAttempt > 0)
        {
            _calibrateAttempt--;
            yield return Wait.RealSeconds(_delay);
            _fpsTracker!.BeginTracking();
            yield return Wait.RealSeconds(_calibrateDuration);
            EndCalibration();
        }
        _coEndTracking = null;
    }

    void EndCalibration()
    {
        float average = _fpsTracker!.EndTracking();
        if (_fpsTracker.FramesTracked == 0) return;
        if (GraphicQualityController.HasManualLevel) return;
        var current = GraphicQualityController.CurrentQualityLevel;
        int target = TargetFps(current, QualityThresholds, _targetFpsDefault);
        if (average >= target) return;
        if (current == QualityLevel.VeryLow)
        {
            Log.Info($"[Dynamic quality] {average:0.0} fps is below the target {target} at the lowest level; nothing to lower");
            return;
        }
        // At once, but the anti-aliasing waits for the screen's end: switching it mid-play would hitch.
        GraphicQualityController.DecreaseQuality(true, false);
        var now = GraphicQualityController.CurrentQualityLevel;
        Log.Info($"[Dynamic quality] {average:0.0} fps is below the target {target}: {current} -> {now}");
        GraphicQualityController.RaiseDynamicChanged(now);
    }

    /// <summary>The target of the tier with the highest level not above <paramref name="current"/> (the first on a tie), else the default.</summary>
    public static int TargetFps(QualityLevel current, IReadOnlyList<QualityTier> tiers, int targetDefault)
    {
        int best = -1;
        for (int i = 0; i < tiers.Count; i++)
        {
            if (tiers[i].QualityLevel > current) continue;
            if (best < 0 || tiers[i].QualityLevel > tiers[best].QualityLevel) best = i;
        }
        return best >= 0 ? tiers[best].MinTargetFps : targetDefault;
    }

    protected override void OnAppFocus(bool focused)
    {
        if (focused || _coEndTracking == null) return;
        // A window measured in the background says nothing: drop it and take no decision on this screen.
        StopRoutine(_coEndTracking);
        _coEndTracking = null;
        _calibrateAttempt = 0;
        if (_fpsTracker != null && _fpsTracker.IsTracking) _fpsTracker.EndTracking();
    }

    protected override void OnDestroyed()
    {
        // The screen's end is a fade anyway: a good moment for the anti-aliasing a step down left for later.
        if (GraphicQualityController.IsInitialized) GraphicQualityController.ApplyPendingExpensiveChanges();
    }

    /// <summary>A debugging action: High wraps to VeryLow, any other level goes one up.</summary>
    public static void ToggleQualityLevel()
    {
        if (GraphicQualityController.CurrentQualityLevel == QualityLevel.High) GraphicQualityController.SetQuality(QualityLevel.VeryLow, true, true);
        else GraphicQualityController.IncreaseQuality(true, true);
        var level = GraphicQualityController.CurrentQualityLevel;
        Log.Info($"Quality set to {level}, {(int)RenderQuality.Current.Level}");
    }
}
