using System.Text;

namespace Kiln.Platform;

/// <summary>
/// Whole-file writes that never leave a torn file: write a temp file next to the target, flush it to
/// disk, then rename it over the target. A crash before the rename leaves the old file intact.
/// </summary>
public static class AtomicFile
{
    /// <summary>Test seam: called after the temp file is on disk and before the rename.</summary>
    internal static Action<string>? BeforeRename;

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Encoding.UTF8.GetBytes(text));

    public static void WriteAllBytes(string path, byte[] bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke(temp);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Moves an unreadable file aside as "{name}.corrupt-{stamp}" so nothing is lost; returns the new path.</summary>
    public static string? KeepAside(string path)
    {
        try
        {
            var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}";
            File.Move(path, aside, overwrite: false);
            return aside;
        }
        catch (Exception ex)
        {
            Log.Exception($"Could not move '{path}' aside", ex);
            return null;
        }
    }

    static void TryDelete(string p)
    {
        try { if (File.Exists(p)) File.Delete(p); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
