/*
 * Forwards each call to the scene manager of the current engine. Load and LoadAsync only queue
 * work and return null for an unregistered name; the scene is built when the manager processes its
 * pending loads.
 */
namespace Kiln;

/// <summary>Scene loading of the running engine.</summary>
public static class Scenes
{
    /// <summary>
    /// Looked up on each use, so a change of current engine takes effect at once.
    /// </summary>
    static SceneManager M => Engine.Current.Scenes;

    public static void Register(string name, Action<Scene> builder) => M.Register(name, builder);
    public static SceneLoadOperation? Load(string name, LoadMode mode = LoadMode.Single) => M.Load(name, mode);
    public static SceneLoadOperation? LoadAsync(string name, LoadMode mode = LoadMode.Single) => M.LoadAsync(name, mode);
    public static SceneLoadOperation? UnloadAsync(Scene scene) => M.UnloadAsync(scene);
    public static Scene ActiveScene => M.ActiveScene;
    public static Scene? GetLoaded(string name) => M.GetLoaded(name);
    public static T? FindAny<T>(bool includeInactive = false) where T : class => M.FindAny<T>(includeInactive);
    public static List<T> FindAll<T>(bool includeInactive = false) where T : class => M.FindAll<T>(includeInactive);
}
