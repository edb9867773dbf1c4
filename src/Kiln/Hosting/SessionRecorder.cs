using System.Text;
using Kiln.Input;

namespace Kiln.Hosting;

/// <summary>
/// Records a session as it is played: sits between the engine and its input source and writes, per frame, the
/// frame's real time, the surface, focus, the input the source gave and how many queued main-thread calls (service
/// answers) the frame ran. Started before the game is set up, so it also keeps the saved data the session began with.
/// </summary>
public sealed class SessionRecorder : IInputSource, IDisposable
{
    /// <summary>Folders of the data folder that say nothing about how the game plays (and can be large).</summary>
    static readonly string[] SkippedFolders = { "logs", "analytics" };
    const long MaxFileBytes = 256 * 1024;

    readonly Engine engine;
    readonly StreamWriter writer;
    readonly SessionFrame frame = new();
    readonly StringBuilder line = new(256);
    IInputSource? inner;
    bool finished;

    SessionRecorder(Engine engine, StreamWriter writer)
    {
        this.engine = engine;
        this.writer = writer;
    }

    public int FramesRecorded { get; private set; }

    /// <summary>
    /// Opens <paramref name="path"/> and writes the header: the version, the seed, the options and the data folder's
    /// files as they are now. Null, with the reason, when the file cannot be written.
    /// </summary>
    public static SessionRecorder? Start(Engine engine, string path, IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var header = new SessionHeader
        {
            Version = engine.Options.Version,
            Seed = engine.Options.Seed ?? engine.Random.Seed,
            Headless = engine.Options.Headless,
            WorkerCallbacks = !engine.Options.Headless,
            Args = args.ToList(),
            Files = SnapshotData(engine.App.DataPath),
        };
        StreamWriter writer;
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            writer = new StreamWriter(full, append: false, new UTF8Encoding(false));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"--record: {path} could not be written: {ex.Message}";
            return null;
        }
        writer.WriteLine(SessionFile.HeaderLine(header));
        writer.Flush();
        Log.Info($"Recording the session to {path}");
        return new SessionRecorder(engine, writer);
    }

    /// <summary>Records from now on whatever <see cref="Engine.InputSource"/> the host put in (call after the host is made).</summary>
    public void Attach()
    {
        if (engine.InputSource == this) return;
        inner = engine.InputSource;
        engine.InputSource = this;
    }

    public void Poll(InputState state, GameClock clock)
    {
        if (inner != null) inner.Poll(state, clock);
        else state.BeginFrame();
        if (finished) return;
        frame.Capture(state, engine);
        line.Clear();
        frame.Write(line);
        writer.Write(line);
        writer.Write('\n');
        FramesRecorded++;
        // A crash must not lose the frames that led to it.
        if (FramesRecorded % 30 == 0) writer.Flush();
    }

    /// <summary>
    /// Ends the file with the line the session ended on and, when given, a line of its state that does not depend on
    /// how the run was driven (a replay in the other host compares that one); a replay shows whether it comes to the same.
    /// </summary>
    public void Finish(string result, string? state = null)
    {
        if (finished) return;
        finished = true;
        if (state != null)
        {
            writer.Write(SessionFile.StateMark);
            writer.Write(state.Replace('\n', ' '));
            writer.Write('\n');
        }
        writer.Write(SessionFile.EndMark);
        writer.Write(result.Replace('\n', ' '));
        writer.Write('\n');
        writer.Flush();
        Log.Info($"Session recorded: {FramesRecorded} frames");
    }

    public void Dispose()
    {
        if (engine.InputSource == this) engine.InputSource = inner;
        writer.Dispose();
    }

    static Dictionary<string, string> SnapshotData(string root)
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!Directory.Exists(root)) return files;
        var strict = new UTF8Encoding(false, throwOnInvalidBytes: true);
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            int slash = rel.IndexOf('/');
            if (slash > 0 && Array.IndexOf(SkippedFolders, rel[..slash]) >= 0) continue;
            try
            {
                var info = new FileInfo(file);
                if (info.Length > MaxFileBytes) { Log.Warning($"Session: {rel} is too large to keep; a replay starts without it"); continue; }
                var text = strict.GetString(File.ReadAllBytes(file));
                if (text.Contains('\0')) continue;
                files[rel] = text;
            }
            catch (DecoderFallbackException) { Log.Warning($"Session: {rel} is not text; a replay starts without it"); }
            catch (IOException ex) { Log.Warning($"Session: {rel} could not be read ({ex.Message}); a replay starts without it"); }
            catch (UnauthorizedAccessException) { Log.Warning($"Session: {rel} could not be read; a replay starts without it"); }
        }
        return files;
    }
}
