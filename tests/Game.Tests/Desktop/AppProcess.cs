/*
 * Finds the built game beside the tests, starts it through dotnet and gathers its exit code and
 * output. FindApp runs once, when the class is first used, and callers must check AppDll for null
 * before they start anything. Run joins Start and Finish; a caller that wants to signal the child
 * in between calls those two itself.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

/// <summary>Runs the built game as a child process, so exit codes, the console streams and signals are the real ones.</summary>
public static class AppProcess
{
    /// <summary>The game's entry assembly from the same build configuration as the tests, or null.</summary>
    public static string? AppDll { get; } = FindApp();

    static string? FindApp()
    {
        var baseDir = AppContext.BaseDirectory;
        // A base directory such as bin/Release/net10.0/ gives Release; anything else counts as
        // Debug.
        var config = baseDir.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        for (var dir = new DirectoryInfo(baseDir); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "BrickHatch.sln"))) continue;
            var dll = Path.Combine(dir.FullName, "src", "BrickHatch", "bin", config, "net10.0", "BrickHatch.dll");
            // The first folder upward that holds the solution decides; an unbuilt game gives null,
            // not a further search.
            return File.Exists(dll) ? dll : null;
        }
        return null;
    }

    public sealed record Result(int ExitCode, string StdOut, string StdErr)
    {
        public string[] OutLines => Lines(StdOut);
        public string[] ErrLines => Lines(StdErr);
        /// <summary>
        /// Blank lines are dropped, so a trailing newline does not add to the count.
        /// </summary>
        static string[] Lines(string s) => s.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        public override string ToString() => $"exit {ExitCode}\n--- stdout\n{StdOut}\n--- stderr\n{StdErr}";
    }

    public static Process Start(IEnumerable<string> args, IDictionary<string, string?>? env = null)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(AppDll!)!,
        };
        psi.ArgumentList.Add(AppDll!);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null)
            foreach (var (k, v) in env)
            {
                // The child inherits the parent's environment, so null is the way to take a
                // variable out.
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        return Process.Start(psi)!;
    }

    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutMs = 120_000)
    {
        using var p = Start(args, env);
        return Finish(p, timeoutMs);
    }

    public static Result Finish(Process p, int timeoutMs = 120_000)
    {
        // Both reads start before the wait; a child that filled an unread pipe would block and
        // never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not finish");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    static extern int SysKill(int pid, int signal);

    public static void SendSigterm(Process p)
    {
        // The native call returns 0 on success.
        if (SysKill(p.Id, 15) != 0) throw new InvalidOperationException($"kill failed: {Marshal.GetLastPInvokeError()}");
    }
}
