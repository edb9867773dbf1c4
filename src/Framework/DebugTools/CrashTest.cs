using Kiln;
using Kiln.Input;

namespace Farrowdale.DebugTools;

/// <summary>
/// The development build's crash drill: with BRICKHATCH_CRASH_TEST set to "main", "worker" or "task" the game
/// fails on purpose once it has run for a moment, so the crash report can be seen end to end. Never armed in a
/// player's build.
/// </summary>
internal static class CrashTest
{
    const int FramesBeforeCrash = 30;

    public static void Arm(Engine engine, string? kind)
    {
        if (string.IsNullOrWhiteSpace(kind)) return;
        kind = kind.Trim().ToLowerInvariant();
        if (kind is not ("main" or "worker" or "task"))
        {
            Log.Warning($"{CrashHandler.CrashTestVariable}={kind}: not a crash test (main, worker or task)");
            return;
        }
        Log.Info($"Crash test armed: the game fails on purpose ({kind}) after {FramesBeforeCrash} frames");
        engine.Routines.StartDetached(Run(engine, kind));
    }

    static System.Collections.IEnumerator Run(Engine engine, string kind)
    {
        for (int i = 0; i < FramesBeforeCrash; i++) yield return null;
        switch (kind)
        {
            case "main":
                // Input is polled outside the frame's guards: what fails there reaches the app's outermost catch.
                engine.InputSource = new FailingInput();
                break;
            case "worker":
                new Thread(() => throw new InvalidOperationException("Crash test on a worker thread")) { IsBackground = true, Name = "Crash test" }.Start();
                break;
            case "task":
                FaultedTask();
                // The failure surfaces when the task is collected; keep collecting until it does.
                new Thread(() =>
                {
                    for (int i = 0; i < 200; i++)
                    {
                        GC.Collect();
                        GC.WaitForPendingFinalizers();
                        Thread.Sleep(50);
                    }
                })
                { IsBackground = true, Name = "Crash test collector" }.Start();
                break;
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void FaultedTask() => Task.Run(() => throw new InvalidOperationException("Crash test in a task nobody waited for"));

    sealed class FailingInput : IInputSource
    {
        public void Poll(InputState state, GameClock clock) => throw new InvalidOperationException("Crash test on the main thread");
    }
}
