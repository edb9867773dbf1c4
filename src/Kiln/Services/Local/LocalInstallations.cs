using System.Security.Cryptography;

namespace Kiln.Services.Local;

/// <summary>
/// The desktop installations module: a random token made once per install and kept in the data folder in a
/// file only the user can read. The token is never logged or shown, here or by the callers.
/// </summary>
public sealed class LocalInstallations : IInstallations
{
    public const string FileName = "installation_token";

    readonly ServiceClock clock;
    readonly object gate = new();
    string? token;

    public LocalInstallations(ServiceClock clock, string folder)
    {
        this.clock = clock;
        FilePath = Path.Combine(folder, FileName);
    }

    public string FilePath { get; }

    public void GetToken(bool forceRefresh, Action<string?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        clock.After(clock.Frames(0.1f, 0.4f), () => done(Token(forceRefresh)));
    }

    string? Token(bool forceRefresh)
    {
        lock (gate)
        {
            if (!forceRefresh && token != null) return token;
            try
            {
                if (!forceRefresh && File.Exists(FilePath))
                {
                    var text = File.ReadAllText(FilePath).Trim();
                    if (text.Length >= 32) return token = text;
                    Log.Warning($"Installation token file '{FilePath}' is damaged; a new token is made");
                }
                var fresh = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
                WritePrivate(FilePath, fresh);
                return token = fresh;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Installation token unavailable: {ex.Message}");
                return null;
            }
        }
    }

    /// <summary>Writes through a temp file created readable by the user only, then renames it over the target.</summary>
    static void WritePrivate(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var fs = new FileStream(temp, options))
        using (var w = new StreamWriter(fs))
        {
            w.Write(text);
            w.Flush();
            fs.Flush(flushToDisk: true);
        }
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(temp, path, overwrite: true);
    }
}
