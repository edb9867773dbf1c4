using Kiln;

namespace Farrowdale.Utils;

/// <summary>
/// Shows a loading overlay over anything, independent of the screen stack. Overlays are made from a resource on
/// first use, kept across screen loads and reused; the standard one is "LoadingScreen".
/// </summary>
public static class LoadingAnywhere
{
    public const string DefaultPath = "LoadingScreen";

    sealed class State
    {
        public float MinimumLoadTime;
        public bool Loading;
        public readonly Dictionary<string, ILoadingScreen> Cached = new(StringComparer.Ordinal);
        public ILoadingScreen? Current;
    }

    static readonly EngineLocal<State> States = new(static _ => new State());
    static State S => States.Current;

    /// <summary>Minimum display time for overlays that set none of their own.</summary>
    public static float MinimumLoadTime { get => S.MinimumLoadTime; set => S.MinimumLoadTime = value; }

    /// <summary>True between <see cref="Show"/> and <see cref="Hide"/>.</summary>
    public static bool Loading => S.Loading;

    /// <summary>The overlay last shown, while loading.</summary>
    public static ILoadingScreen? CurrentLoadingScreen => S.Current;

    /// <summary>Makes the overlay of <paramref name="path"/> if it was not made yet.</summary>
    public static void Init(string path = DefaultPath)
    {
        var s = S;
        if (s.Cached.TryGetValue(path, out var cached) && !cached.GetGameObject().IsDestroyed) return;
        LoadingScreenTemplate.Register();
        var template = Assets.Load<Entity>(path);
        if (template == null) return;
        var instance = Entity.Instantiate(template);
        var screen = instance.GetInChildren<ILoadingScreen>(includeInactive: true);
        if (screen == null)
        {
            Log.Error($"Loading screen '{path}' has no ILoadingScreen component");
            instance.Destroy();
            return;
        }
        s.Cached[path] = screen;
        instance.SetActive(false);
        instance.Persistent = true;
    }

    /// <summary>Shows the overlay of <paramref name="path"/>; <paramref name="onShown"/> runs when it is up.</summary>
    public static void Show(string path = DefaultPath, Action? onShown = null)
    {
        var s = S;
        Init(path);
        if (!s.Cached.TryGetValue(path, out var screen))
        {
            Log.Warning($"Loading screen '{path}' could not be made; nothing shown");
            onShown?.Invoke();
            return;
        }
        s.Current = screen;
        screen.Show(onShown);
        s.Loading = true;
    }

    public static void Show(Action onShown) => Show(DefaultPath, onShown);

    /// <summary>Hides the overlay of <paramref name="path"/>, or the one showing when no path is given.</summary>
    public static void Hide(string? path = null, Action? onHide = null)
    {
        var s = S;
        ILoadingScreen? screen;
        if (path != null)
        {
            if (!s.Cached.TryGetValue(path, out screen))
            {
                Log.Warning("cachedLoadingScreens does not contain key '" + path + "'. Check if the loading screen has been initialized.");
                screen = null;
            }
        }
        else
        {
            screen = s.Current;
            if (screen == null)
            {
                Log.Warning("Hide failed. No loading screen is showing.");
                onHide?.Invoke();
                return;
            }
        }
        if (screen != null && !screen.GetGameObject().IsDestroyed) screen.Hide(onHide);
        else onHide?.Invoke();
        s.Current = null;
        s.Loading = false;
    }

    public static void Hide(Action onHide) => Hide(null, onHide);

    public static ILoadingScreen? GetCachedLoadingScreen(string path) => S.Cached.TryGetValue(path, out var screen) ? screen : null;

    /// <summary>Kept for callers of the older API; overlays are always found by the path given to <see cref="Show"/>.</summary>
    public static void SetPrefabPath(string path) { }
}
