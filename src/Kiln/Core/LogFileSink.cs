using System.Text;

namespace Kiln;

/// <summary>
/// A text log file that never throws. Lines are written straight through (no buffer that could fail later on
/// dispose); when the file would grow past <see cref="MaxBytes"/> it is rotated: <c>name.log</c> becomes
/// <c>name.1.log</c>, the older ones move up one, and only <see cref="KeepFiles"/> old files stay. The first
/// write that fails (a full disk, an unwritable folder) turns the sink off for good and reports it once
/// through <see cref="Failed"/>, so a log can never stop the game. Thread-safe.
/// </summary>
public sealed class LogFileSink : IDisposable
{
    public const long DefaultMaxBytes = 1024 * 1024;
    public const int DefaultKeepFiles = 3;

    readonly object gate = new();
    readonly Func<string, Stream> open;
    Stream? stream;
    long length;
    byte[] buffer = new byte[512];
    bool opened;

    /// <param name="path">The current file; rotated copies sit beside it.</param>
    /// <param name="maxBytes">Size at which the file is rotated; 0 or less never rotates (for files that are already split, such as one per day).</param>
    /// <param name="keepFiles">How many rotated files to keep beside the current one.</param>
    /// <param name="open">Opens the file for appending; tests pass a stream that fails.</param>
    public LogFileSink(string path, long maxBytes = DefaultMaxBytes, int keepFiles = DefaultKeepFiles, Func<string, Stream>? open = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        MaxBytes = maxBytes;
        KeepFiles = Math.Max(0, keepFiles);
        this.open = open ?? OpenFile;
    }

    public string Path { get; }
    public long MaxBytes { get; }
    public int KeepFiles { get; }

    /// <summary>False once a write failed or after dispose; lines are then dropped.</summary>
    public bool Enabled { get; private set; } = true;

    /// <summary>Why the sink turned itself off, or null.</summary>
    public string? FailureReason { get; private set; }

    /// <summary>Called once, with a one-line reason, when the sink turns itself off. Default: one line on stderr.</summary>
    public Action<string>? Failed { get; set; } = ReportToStderr;

    /// <summary>The rotated file with index <paramref name="n"/> (1 is the newest old file).</summary>
    public string RotatedPath(int n)
    {
        var dir = System.IO.Path.GetDirectoryName(Path)!;
        var stem = System.IO.Path.GetFileNameWithoutExtension(Path);
        return System.IO.Path.Combine(dir, $"{stem}.{n}{System.IO.Path.GetExtension(Path)}");
    }

    /// <summary>Appends one line (a newline is added). Never throws.</summary>
    public void WriteLine(string line)
    {
        string? failure = null;
        lock (gate)
        {
            if (!Enabled) return;
            try
            {
                if (!opened) Open();
                int max = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
                if (buffer.Length < max) buffer = new byte[Math.Max(max, buffer.Length * 2)];
                int n = Encoding.UTF8.GetBytes(line, 0, line.Length, buffer, 0);
                buffer[n++] = (byte)'\n';
                if (MaxBytes > 0 && length > 0 && length + n > MaxBytes) Rotate();
                stream!.Write(buffer, 0, n);
                stream.Flush();
                length += n;
            }
            catch (Exception ex)
            {
                failure = $"Log file '{Path}' cannot be written ({ex.Message}); logging to the file is off";
                TurnOff(failure);
            }
        }
        if (failure != null) Report(failure);
    }

    void Open()
    {
        opened = true;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        stream = open(Path);
        length = stream.CanSeek ? stream.Length : 0;
        // A file left over from an earlier run may already be at the cap.
        if (MaxBytes > 0 && length >= MaxBytes) Rotate();
    }

    void Rotate()
    {
        CloseStream();
        if (KeepFiles == 0) File.Delete(Path);
        else
        {
            File.Delete(RotatedPath(KeepFiles));
            for (int i = KeepFiles - 1; i >= 1; i--)
            {
                var from = RotatedPath(i);
                if (File.Exists(from)) File.Move(from, RotatedPath(i + 1));
            }
            if (File.Exists(Path)) File.Move(Path, RotatedPath(1));
        }
        stream = open(Path);
        length = stream.CanSeek ? stream.Length : 0;
    }

    void TurnOff(string reason)
    {
        Enabled = false;
        FailureReason = reason;
        CloseStream();
    }

    void CloseStream()
    {
        var s = stream;
        stream = null;
        if (s == null) return;
        try { s.Dispose(); }
        catch (Exception) { }
    }

    void Report(string reason)
    {
        try { Failed?.Invoke(reason); }
        catch (Exception) { }
    }

    static void ReportToStderr(string reason)
    {
        try { Console.Error.WriteLine("[warn] " + reason); }
        catch (Exception) { }
    }

    static FileStream OpenFile(string path) =>
        new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);

    public void Dispose()
    {
        lock (gate)
        {
            Enabled = false;
            CloseStream();
        }
    }
}
