/*
 * Runs an iterator body as a stack of nested enumerators and turns each yielded value into a wait.
 * Step advances the innermost iterator until it meets something to wait for, then records that in
 * Kind and the field the kind needs. ReadyInFrame tests the waits polled in the frame pass, while
 * RoutineRunner matches FixedStep and EndOfFrame on Kind alone; it calls Step again once a wait is
 * over. An exception from MoveNext or from a polled condition is logged and ends the routine.
 */
using System.Collections;

namespace Kiln;

/// <summary>A running iterator routine. Yield it from another routine to wait for it.</summary>
public sealed class Routine
{
    internal enum WaitKind { Frame, GameTime, RealTime, FixedStep, EndOfFrame, Until, While, Routine, Task }

    // Frame times like 0.02 s are not exact in binary; without slack a 1 s wait would end a frame late.
    const double WaitTolerance = 1e-4;

    /// <summary>
    /// Innermost iterator last; when it runs out, the one below it continues in the same Step call.
    /// </summary>
    readonly List<IEnumerator> stack = new(2);
    internal WaitKind Kind;
    /// <summary>
    /// Deadline on the clock's Elapsed for GameTime and on its Realtime for RealTime; left stale by
    /// the other kinds.
    /// </summary>
    internal double Until;
    internal int ResumeFrame;
    internal Func<bool>? Condition;
    internal Routine? Awaited;
    internal Task? AwaitedTask;

    internal Routine(Component? owner, IEnumerator body)
    {
        Owner = owner;
        stack.Add(body);
    }

    /// <summary>An already finished routine, handed out when one cannot start.</summary>
    public static Routine Finished { get; } = new(null, EmptyBody()) { IsDone = true };

    static IEnumerator EmptyBody() { yield break; }

    public Component? Owner { get; }
    public bool IsDone { get; private set; }

    /// <summary>
    /// May be called from inside the running body, as Step looks at IsDone again after MoveNext.
    /// The runner's list keeps the routine until its next sweep.
    /// </summary>
    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        stack.Clear();
        Condition = null;
        Awaited = null;
        AwaitedTask = null;
    }

    /// <summary>Advances to the next yield. Returns false when finished.</summary>
    internal bool Step(GameClock clock)
    {
        while (!IsDone)
        {
            var top = stack[^1];
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception ex)
            {
                Log.Exception($"Routine on {Owner?.ToString() ?? "engine"}", ex);
                Stop();
                return false;
            }
            // Stop has emptied the stack by then, so going on to RemoveAt would throw.
            if (IsDone) return false; // stopped from inside
            if (!more)
            {
                stack.RemoveAt(stack.Count - 1);
                if (stack.Count == 0) { IsDone = true; return false; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    // A null yielded in frame 7 sets ResumeFrame to 8, so a frame pass still to
                    // come in frame 7 leaves it waiting.
                    Kind = WaitKind.Frame; ResumeFrame = clock.FrameCount + 1; return true;
                case IEnumerator nested:
                    stack.Add(nested); continue;
                case WaitSeconds s:
                    // A wait of zero or less still costs one frame, so a loop that yields it
                    // cannot spin inside Step.
                    if (s.Seconds <= 0f) { Kind = WaitKind.Frame; ResumeFrame = clock.FrameCount + 1; return true; }
                    Kind = WaitKind.GameTime; Until = clock.Elapsed + s.Seconds; return true;
                case WaitRealSeconds r:
                    Kind = WaitKind.RealTime; Until = clock.Realtime + r.Seconds; return true;
                case WaitFixedStep:
                    Kind = WaitKind.FixedStep; return true;
                case WaitEndOfFrame:
                    Kind = WaitKind.EndOfFrame; return true;
                case WaitUntil u:
                    if (u.Condition()) continue;
                    Kind = WaitKind.Until; Condition = u.Condition; return true;
                case WaitWhile w:
                    if (!w.Condition()) continue;
                    Kind = WaitKind.While; Condition = w.Condition; return true;
                case Routine other:
                    // A stopped routine counts as done too, so waiting for it ends.
                    if (other.IsDone) continue;
                    Kind = WaitKind.Routine; Awaited = other; return true;
                case Task task:
                    // IsCompleted is also true for a failed or cancelled task; its exception is
                    // not rethrown here.
                    if (task.IsCompleted) continue;
                    Kind = WaitKind.Task; AwaitedTask = task; return true;
                default:
                    Kind = WaitKind.Frame; ResumeFrame = clock.FrameCount + 1; return true;
            }
        }
        return false;
    }

    /// <summary>Whether a frame-phase wait is over.</summary>
    internal bool ReadyInFrame(GameClock clock)
    {
        try
        {
            // With Until at 11, a frame at 10.99995 is ready, because adding 0.0001 passes 11.
            return Kind switch
            {
                WaitKind.Frame => clock.FrameCount >= ResumeFrame,
                WaitKind.GameTime => clock.Elapsed + WaitTolerance >= Until,
                WaitKind.RealTime => clock.Realtime + WaitTolerance >= Until,
                WaitKind.Until => Condition!(),
                WaitKind.While => !Condition!(),
                WaitKind.Routine => Awaited!.IsDone,
                WaitKind.Task => AwaitedTask!.IsCompleted,
                _ => false,
            };
        }
        catch (Exception ex)
        {
            Log.Exception($"Routine wait condition on {Owner?.ToString() ?? "engine"}", ex);
            Stop();
            return false;
        }
    }
}
