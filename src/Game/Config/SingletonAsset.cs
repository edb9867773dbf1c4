using Kiln;

/// <summary>
/// Loads a configuration singleton and logs what came of it, as the game has always done. Configuration assets
/// are read-only once loaded: the loaded object is shared by every game of the process, so nothing writes to it.
/// </summary>
public static class SingletonAsset
{
    public static T? Load<T>(string path) where T : class
    {
        var asset = Assets.Load<T>(path);
        if (asset == null)
        {
            Log.Error("Cant Load");
            return null;
        }
        Log.Info(path[(path.LastIndexOf('/') + 1)..]);
        return asset;
    }
}
