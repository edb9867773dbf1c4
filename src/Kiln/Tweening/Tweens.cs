using System.Numerics;

namespace Kiln.Tweening;

/// <summary>Makes tweens on the running engine.</summary>
public static class Tweens
{
    public static ValueTween<float> To(Func<float> get, Action<float> set, float end, float duration) => new(get, set, end, duration, FloatOps.I);
    public static ValueTween<int> To(Func<int> get, Action<int> set, int end, float duration) => new(get, set, end, duration, IntOps.I);
    public static ValueTween<Vector2> To(Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration) => new(get, set, end, duration, Vector2Ops.I);
    public static ValueTween<Vector3> To(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) => new(get, set, end, duration, Vector3Ops.I);
    public static ValueTween<Color> To(Func<Color> get, Action<Color> set, Color end, float duration) => new(get, set, end, duration, ColorOps.I);
    public static ValueTween<Quaternion> To(Func<Quaternion> get, Action<Quaternion> set, Quaternion end, float duration) => new(get, set, end, duration, QuaternionOps.I);

    // Like To, but the tween goes back to a pool once over: keep no reference to it, and pass delegates made once.
    public static ValueTween<float> ToPooled(Func<float> get, Action<float> set, float end, float duration) => ValueTween<float>.Make(get, set, end, duration, FloatOps.I);
    public static ValueTween<Vector3> ToPooled(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) => ValueTween<Vector3>.Make(get, set, end, duration, Vector3Ops.I);
    public static ValueTween<Color> ToPooled(Func<Color> get, Action<Color> set, Color end, float duration) => ValueTween<Color>.Make(get, set, end, duration, ColorOps.I);

    /// <summary>A float from <paramref name="from"/> to <paramref name="to"/> handed to <paramref name="onValue"/> each update.</summary>
    public static ValueTween<float> Value(float from, float to, float duration, Action<float> onValue)
    {
        float v = from;
        var t = new ValueTween<float>(() => v, x => { v = x; onValue(x); }, to, duration, FloatOps.I);
        t.From(from);
        return t;
    }

    public static Sequence Sequence() => Kiln.Tweening.Sequence.Make();

    /// <summary>Calls back after a delay in game time, or real time when asked.</summary>
    public static DelayedCall DelayedCall(float delay, Action callback, bool realTime = false)
    {
        var d = Kiln.Tweening.DelayedCall.Make(delay, callback);
        d.SetUpdate(realTime);
        return d;
    }

    public static int Kill(object target, bool complete = false) => M.Kill(target, complete);
    public static int KillById(object id, bool complete = false) => M.KillById(id, complete);
    public static bool IsTweening(object target) => M.IsTweening(target);
    public static void KillAll(bool complete = false) => M.KillAll(complete);

    // A static facade, like Time: the tweens of the engine running on this (the main) thread.
    static TweenManager M => Engine.Current.Tweens;
}
