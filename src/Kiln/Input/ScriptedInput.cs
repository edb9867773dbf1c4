using System.Numerics;

namespace Kiln.Input;

/// <summary>
/// Input for headless runs and tests: key presses and pointer moves scheduled by frame number,
/// or pushed while the game runs.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    readonly List<(int Frame, Action<InputState> Apply)> script = new();

    /// <summary>Holds <paramref name="key"/> from <paramref name="frame"/> for <paramref name="frames"/> frames.</summary>
    public ScriptedInput Press(Key key, int frame, int frames = 1)
    {
        script.Add((frame, s => s.SetKey(key, true)));
        script.Add((frame + Math.Max(1, frames), s => s.SetKey(key, false)));
        return this;
    }

    public ScriptedInput PointerAt(int frame, Vector2 position, bool down)
    {
        script.Add((frame, s => s.SetPointer(position, down)));
        return this;
    }

    /// <summary>A drag from <paramref name="from"/> to <paramref name="to"/> over some frames, then held there until released.</summary>
    public ScriptedInput Drag(int frame, Vector2 from, Vector2 to, int frames, int holdFrames = 0)
    {
        PointerAt(frame, from, true);
        for (int i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, (float)i / frames);
            PointerAt(frame + i, p, true);
        }
        PointerAt(frame + frames + holdFrames + 1, to, false);
        return this;
    }

    /// <summary>Something to do to the input at a frame (set a stick, type a letter).</summary>
    public ScriptedInput At(int frame, Action<InputState> apply)
    {
        script.Add((frame, apply));
        return this;
    }

    public void Poll(InputState state, GameClock clock)
    {
        state.BeginFrame();
        for (int i = 0; i < script.Count; i++)
        {
            var (frame, apply) = script[i];
            if (frame == clock.FrameCount) apply(state);
        }
        int w = 0;
        for (int i = 0; i < script.Count; i++)
            if (script[i].Frame > clock.FrameCount) script[w++] = script[i];
        script.RemoveRange(w, script.Count - w);
    }
}
