using System.Collections;
using Kiln;
using Kiln.UI;

namespace Farrowdale.Utils;

/// <summary>
/// The standard loading overlay: a progress bar and a minimum display time. <see cref="Hide"/> keeps it up until
/// it has been shown for <see cref="MinimumLoadingTime"/> seconds of game time (so not while the game is paused).
/// </summary>
public sealed class LoadingScreen : Component, ILoadingScreen
{
    /// <summary>Filled bar showing the progress (fill amount 0-1); may be unset.</summary>
    public Image? loadingBar;
    /// <summary>Optional label showing the progress in percent.</summary>
    public Text? progressLabel;
    /// <summary>Own minimum display time; negative uses <see cref="LoadingAnywhere.MinimumLoadTime"/>.</summary>
    public float minimumLoadingTime = -1f;

    [NonCloned] float _progress;
    [NonCloned] float timerLoad;
    [NonCloned] Routine? hiding;
    [NonCloned] readonly List<Action> pendingHides = new();
    [NonCloned] int shownPercent = -1;

    public float MinimumLoadingTime => minimumLoadingTime < 0f ? LoadingAnywhere.MinimumLoadTime : minimumLoadingTime;

    /// <summary>Game seconds since the overlay was last shown.</summary>
    public float TimeShown => timerLoad;

    public float GetProgress() => _progress;

    public void SetProgress(float value)
    {
        _progress = value;
        if (loadingBar != null) loadingBar.FillAmount = Math.Clamp(value, 0f, 1f);
        if (progressLabel != null)
        {
            int percent = (int)MathF.Round(Math.Clamp(value, 0f, 1f) * 100f);
            // Strings only when the number changes.
            if (percent != shownPercent) { shownPercent = percent; progressLabel.Value = percent + "%"; }
        }
    }

    public Entity GetGameObject() => Entity;

    public void Show(Action? onShown = null)
    {
        if (hiding != null)
        {
            // Shown again before the last hide finished: that hide is over, and its waiters are told.
            StopRoutine(hiding);
            hiding = null;
            FlushHides();
        }
        timerLoad = 0f;
        Entity.SetActive(true);
        onShown?.Invoke();
    }

    public void Hide(Action? onHide = null)
    {
        if (!Entity.ActiveInHierarchy)
        {
            onHide?.Invoke();
            return;
        }
        if (onHide != null) pendingHides.Add(onHide);
        if (hiding != null) return;
        hiding = StartRoutine(HideRoutine());
    }

    protected override void Tick() => timerLoad += Time.DeltaTime;

    IEnumerator HideRoutine()
    {
        while (timerLoad < MinimumLoadingTime) yield return null;
        hiding = null;
        Entity.SetActive(false);
        FlushHides();
    }

    void FlushHides()
    {
        if (pendingHides.Count == 0) return;
        var calls = pendingHides.ToArray();
        pendingHides.Clear();
        foreach (var call in calls)
        {
            try { call(); }
            catch (Exception ex) { Log.Exception("Loading screen hide callback", ex); }
        }
    }
}
