namespace Kiln.Services;

/// <summary>
/// The remote-config module: fetch a template, activate it, read its values. Completions are called once,
/// later, possibly on a worker thread. Reads are safe from any thread and see the last activated values.
/// </summary>
public interface IRemoteConfigService
{
    /// <summary>Values answered for keys the activated template does not hold.</summary>
    void SetDefaults(IReadOnlyDictionary<string, string> defaults);

    /// <summary>
    /// Fetches the template unless one was fetched less than <paramref name="cacheExpiration"/> ago.
    /// The fetched values only take effect after <see cref="Activate"/>.
    /// </summary>
    void Fetch(TimeSpan cacheExpiration, Action<RemoteConfigResult> done);

    /// <summary>Makes the last fetched values the ones reads see.</summary>
    void Activate(Action<RemoteConfigResult> done);

    /// <summary>The activated value of <paramref name="key"/> (or its default); false when the key is unknown.</summary>
    bool TryGetValue(string key, out RemoteConfigValue value);

    /// <summary>Every activated value, key to text.</summary>
    IReadOnlyDictionary<string, string> GetAll();
}
