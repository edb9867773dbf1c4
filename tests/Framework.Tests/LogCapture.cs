/*
 * Records log lines from construction until Dispose by subscribing to Log.MessageLogged, so a
 * capture must be created before the code whose lines are to be counted, and on the thread that
 * runs that code.
 */
using Kiln;

namespace Framework.Tests;

/// <summary>Collects the log lines written on this test's thread (other tests log on theirs).</summary>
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

    public int Count(LogLevel level, string text)
    {
        int n = 0;
        lock (Lines)
            foreach (var l in Lines)
                if (l.Level == level && l.Text.Contains(text, StringComparison.Ordinal)) n++;
        return n;
    }

    public void Dispose() => Log.MessageLogged -= OnLine;
}
