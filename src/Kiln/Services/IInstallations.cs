namespace Kiln.Services;

/// <summary>
/// The installations module: an authentication token for this install. The token is a credential: callers
/// keep it in memory and never log, show or store it.
/// </summary>
public interface IInstallations
{
    /// <summary>Asks for the token; <paramref name="done"/> gets it (or null on failure) once, possibly on a worker thread.</summary>
    void GetToken(bool forceRefresh, Action<string?> done);
}
