using Kiln;

/// <summary>
/// Collects the log lines written on this test's thread. The log is one for the whole process, so lines
/// that tests running beside this one write on their threads are left out.
/// </summary>
public sealed class LogCapture : IDisposable
{
    readonly int thread = Environment.CurrentManagedThreadId;
    public readonly List<LogMessage> Lines = new();

    public LogCapture() { Log.MessageLogged += OnLine; }

    void OnLine(LogMessage m)
    {
        if (Environment.CurrentManagedThreadId != thread) return;
        lock (Lines) Lines.Add(m);
    }

    /// <summary>Lines of this level that contain <paramref name="text"/>.</summary>
    public int Count(LogLevel level, string text)
    {
        int n = 0;
        lock (Lines)
            foreach (var l in Lines)
                if (l.Level == level && l.Text.Contains(text, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>Lines of any level that contain <paramref name="text"/>.</summary>
    public int Count(string text)
    {
        int n = 0;
        lock (Lines)
            foreach (var l in Lines)
                if (l.Text.Contains(text, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>The texts of the lines of this level, in order.</summary>
    public List<string> Texts(LogLevel level)
    {
        lock (Lines) return Lines.Where(l => l.Level == level).Select(l => l.Text).ToList();
    }

    public void Dispose() => Log.MessageLogged -= OnLine;
}
