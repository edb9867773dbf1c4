/*
 * Keeps the unfinished routines and resumes them at three points of the frame. Start runs a body
 * up to its first wait and lists it only if it has one; each Resume pass then steps the routines
 * whose wait belongs to that pass and is over. Finished entries stay listed until Sweep, which
 * must not run during a pass.
 */
using System.Collections;

namespace Kiln;

/// <summary>Resumes routines at their points of the frame: fixed steps, after Tick, after drawing.</summary>
public sealed class RoutineRunner
{
    readonly Engine engine;
    readonly List<Routine> routines = new();
    /// <summary>
    /// Resume calls under way, nested ones included.
    /// </summary>
    int walking;

    internal RoutineRunner(Engine engine) { this.engine = engine; }

    public int Count => routines.Count;

    internal Routine Start(Component? owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (r.Step(engine.Clock)) routines.Add(r);
        return r;
    }

    /// <summary>A routine that belongs to no component (engine services); it runs until it ends or is stopped.</summary>
    public Routine StartDetached(IEnumerator body) => Start(null, body);

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < routines.Count; i++)
            if (routines[i].Owner == owner) routines[i].Stop();
        // During a pass, removing entries here would shift the indexes Resume is using, so its
        // closing sweep does it.
        if (walking == 0) Sweep();
    }

    internal void ResumeFrame() => Resume(frame: true, kind: Routine.WaitKind.Frame);
    internal void ResumeFixed() => Resume(frame: false, kind: Routine.WaitKind.FixedStep);
    internal void ResumeEndOfFrame() => Resume(frame: false, kind: Routine.WaitKind.EndOfFrame);

    void Resume(bool frame, Routine.WaitKind kind)
    {
        walking++;
        // Routines started during this pass land at n or beyond and wait for a later one.
        int n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            if (r.IsDone) continue;
            bool ready = frame
                ? r.Kind != Routine.WaitKind.FixedStep && r.Kind != Routine.WaitKind.EndOfFrame && r.ReadyInFrame(engine.Clock)
                : r.Kind == kind;
            if (ready) r.Step(engine.Clock);
        }
        walking--;
        if (walking == 0) Sweep();
    }

    void Sweep()
    {
        // Compacts in place and keeps the order: from A, finished B, C, the C moves to index 1 and
        // one tail entry goes.
        int w = 0;
        for (int i = 0; i < routines.Count; i++)
            if (!routines[i].IsDone) routines[w++] = routines[i];
        if (w < routines.Count) routines.RemoveRange(w, routines.Count - w);
    }
}
