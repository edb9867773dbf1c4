using Kiln.Platform;

namespace Kiln.Services;

/// <summary>
/// The per-install user id, a random id kept in the data folder. Every service that wants a user id (ads,
/// attribution, analytics rows) gets this one, so no two installs report as the same user.
/// </summary>
public sealed class InstallIdentity : IUserIdentity
{
    public const string FileName = "user_id";

    public InstallIdentity(string folder)
    {
        FilePath = Path.Combine(folder, FileName);
        UserId = LoadOrCreate(FilePath);
    }

    public string FilePath { get; }
    public string UserId { get; }

    static string LoadOrCreate(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                var text = File.ReadAllText(path).Trim();
                if (IsWellFormed(text)) return text;
                var aside = AtomicFile.KeepAside(path);
                Log.Warning($"User id file '{path}' is damaged (kept as '{aside}'); a new id is made");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"User id file '{path}' is unreadable ({ex.Message}); a new id is made");
        }
        var id = Guid.NewGuid().ToString("N");
        try { AtomicFile.WriteAllText(path, id); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The id still serves this run; the next start makes another.
            Log.Warning($"Could not keep the user id in '{path}': {ex.Message}");
        }
        return id;
    }

    static bool IsWellFormed(string text) => text.Length == 32 && Guid.TryParseExact(text, "N", out _);
}
