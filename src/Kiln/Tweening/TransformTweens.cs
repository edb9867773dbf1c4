/*
 * Builds the tweens that move, turn, scale, punch and shake a transform. Plain value changes go
 * through ValueTween on a transform channel; the rest come from a Make factory, which rents a
 * pooled tween or constructs one, stores the raw arguments and leaves On to set the target. The
 * base class calls Begin once the delay is over to capture start values, then Apply at each step
 * to write the transform. ReleaseReferences drops the transform when a tween is parked, so Make
 * has to assign it again on reuse. ShakeTween shares the captured values and the writing code of
 * PunchTween.
 */
using System.Numerics;

namespace Kiln.Tweening;

public enum RotateMode
{
    /// <summary>Shortest way, never more than 180 degrees.</summary>
    Fast,
    /// <summary>Through the Euler angles as given, so 360 and more spin all the way round.</summary>
    FastBeyond360,
}

/// <summary>Tweens on transforms. Each is targeted at the transform, so killing or destroying it stops them.</summary>
public static class TransformTweens
{
    /// <summary>
    /// Returns the concrete type so calls can be chained. The target set here is what lets the base
    /// class notice a destroyed entity and end the tween before it touches the transform.
    /// </summary>
    static T On<T>(this T tween, Transform t) where T : Tween { tween.SetTarget(t); return tween; }

    public static ValueTween<Vector3> MoveTo(this Transform t, Vector3 end, float duration) =>
        ValueTween<Vector3>.OnTransform(t, TransformChannel.Position, end, duration, Vector3Ops.I);

    public static ValueTween<Vector3> LocalMoveTo(this Transform t, Vector3 end, float duration) =>
        ValueTween<Vector3>.OnTransform(t, TransformChannel.LocalPosition, end, duration, Vector3Ops.I);

    public static ValueTween<float> MoveYTo(this Transform t, float end, float duration) =>
        ValueTween<float>.OnTransform(t, TransformChannel.PositionY, end, duration, FloatOps.I);

    public static ValueTween<float> LocalMoveYTo(this Transform t, float end, float duration) =>
        ValueTween<float>.OnTransform(t, TransformChannel.LocalPositionY, end, duration, FloatOps.I);

    public static ValueTween<Vector3> ScaleTo(this Transform t, Vector3 end, float duration) =>
        ValueTween<Vector3>.OnTransform(t, TransformChannel.LocalScale, end, duration, Vector3Ops.I);

    public static ValueTween<Vector3> ScaleTo(this Transform t, float end, float duration) => t.ScaleTo(new Vector3(end), duration);

    public static Tween RotateTo(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        RotateTween.Make(t, euler, duration, mode, local: false).On(t);

    public static Tween LocalRotateTo(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        RotateTween.Make(t, euler, duration, mode, local: true).On(t);

    public static ValueTween<Quaternion> RotateTo(this Transform t, Quaternion end, float duration) =>
        ValueTween<Quaternion>.OnTransform(t, TransformChannel.Rotation, end, duration, QuaternionOps.I);

    /// <summary>Turns to face a world point (about every axis, up kept near world up).</summary>
    public static ValueTween<Quaternion> LookAtTween(this Transform t, Vector3 worldPoint, float duration)
    {
        // The facing is worked out at the call, not when the tween begins, so movement during a
        // delay does not change the end rotation. Within about 1e-6 units of the point there is no
        // usable direction, and the current rotation becomes the end.
        var dir = worldPoint - t.Position;
        var end = dir.LengthSquared() > 1e-12f ? KMath.LookRotation(dir) : t.Rotation;
        return t.RotateTo(end, duration);
    }

    /// <summary>Moves to <paramref name="end"/> in <paramref name="jumps"/> hops of height <paramref name="power"/>.</summary>
    public static Tween JumpTo(this Transform t, Vector3 end, float power, int jumps, float duration, bool local = false) =>
        JumpTween.Make(t, end, power, Math.Max(1, jumps), duration, local).On(t);

    /// <summary>
    /// Works in local space. Here vibrato counts half swings over the whole duration, and
    /// elasticity scales the swings to the opposite side: 0 removes them, 1 keeps them at full
    /// size.
    /// </summary>
    public static Tween PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        PunchTween.Make(t, PunchTween.Channel.Position, punch, duration, vibrato, elasticity).On(t);

    public static Tween PunchRotation(this Transform t, Vector3 punchEuler, float duration, int vibrato = 10, float elasticity = 1f) =>
        PunchTween.Make(t, PunchTween.Channel.Rotation, punchEuler, duration, vibrato, elasticity).On(t);

    public static Tween PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        PunchTween.Make(t, PunchTween.Channel.Scale, punch, duration, vibrato, elasticity).On(t);

    public static Tween ShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f) =>
        ShakeTween.Make(t, PunchTween.Channel.Position, new Vector3(strength), duration, vibrato, randomness).On(t);

    public static Tween ShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f) =>
        ShakeTween.Make(t, PunchTween.Channel.Position, strength, duration, vibrato, randomness).On(t);

    public static Tween ShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f) =>
        ShakeTween.Make(t, PunchTween.Channel.Rotation, strength, duration, vibrato, randomness).On(t);

    public static Tween ShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f) =>
        ShakeTween.Make(t, PunchTween.Channel.Scale, strength, duration, vibrato, randomness).On(t);
}

/// <summary>
/// Turns a transform in one of two ways: Fast slerps between quaternions along the shorter arc, so
/// going from 0 to 350 turns 10 degrees back, while FastBeyond360 interpolates the angles
/// themselves and can therefore make full turns.
/// </summary>
internal sealed class RotateTween : Tween
{
    Transform t;
    Vector3 eulerOrBy;
    RotateMode mode;
    bool local;
    Quaternion startQ, endQ;
    Vector3 startE, endE;

    RotateTween(Transform t, float duration) : base(duration) { this.t = t; }

    public static RotateTween Make(Transform t, Vector3 euler, float duration, RotateMode mode, bool local)
    {
        var r = Engine.Current.Tweens.Rent<RotateTween>();
        // A new tween joins the manager in the base constructor, a rented one in Revive. Revive
        // resets only the base settings, so the fields of this class must be assigned below in
        // both cases.
        if (r == null) r = new RotateTween(t, duration);
        else { r.Revive(duration); r.t = t; }
        r.Recyclable = true;
        // The angles are kept as given because SetRelative may be called after Make; Begin decides
        // whether they are an end or an offset.
        r.eulerOrBy = euler; r.mode = mode; r.local = local;
        return r;
    }

    internal override void ReleaseReferences() => t = null!;

    protected override void Begin()
    {
        startQ = local ? t.LocalRotation : t.Rotation;
        startE = KMath.ToEuler(startQ);
        if (mode == RotateMode.FastBeyond360)
        {
            endE = IsRelative ? startE + eulerOrBy : eulerOrBy;
            if (!IsRelative)
            {
                // Keep the start in the same winding as the given end so 0 -> 360 spins once.
                startE = new Vector3(Near(startE.X, endE.X), Near(startE.Y, endE.Y), Near(startE.Z, endE.Z));
            }
        }
        else endQ = IsRelative ? startQ * KMath.Euler(eulerOrBy) : KMath.Euler(eulerOrBy);
    }

    /// <summary>
    /// Shifts a start above 180 down one turn when the end lies in 0 to 180: from 350 to 10 becomes
    /// -10 to 10, a turn of 20 degrees instead of 340 backwards. Ends of a full turn or more, and
    /// negative ends, leave the start as it is, so the angle asked for is travelled.
    /// </summary>
    static float Near(float start, float end) => end >= 360f || end <= -360f ? start : start > 180f && end < 180f && end >= 0 ? start - 360f : start;

    protected override void Apply(float eased, float linear)
    {
        var q = mode == RotateMode.FastBeyond360
            ? KMath.Euler(startE + (endE - startE) * eased)
            : Quaternion.Slerp(startQ, endQ, eased);
        if (local) t.LocalRotation = q; else t.Rotation = q;
    }
}

/// <summary>
/// Carries a transform along an eased straight line and adds a row of equal parabolic hops on Y, in
/// local or world space as chosen in Make.
/// </summary>
internal sealed class JumpTween : Tween
{
    Transform t;
    Vector3 endOrBy;
    float power;
    int jumps;
    bool local;
    Vector3 start, end;

    JumpTween(Transform t, float duration) : base(duration) { this.t = t; }

    public static JumpTween Make(Transform t, Vector3 end, float power, int jumps, float duration, bool local)
    {
        var j = Engine.Current.Tweens.Rent<JumpTween>();
        if (j == null) j = new JumpTween(t, duration);
        else { j.Revive(duration); j.t = t; }
        j.Recyclable = true;
        j.endOrBy = end; j.power = power; j.jumps = jumps; j.local = local;
        return j;
    }

    internal override void ReleaseReferences() => t = null!;

    protected override void Begin()
    {
        start = local ? t.LocalPosition : t.Position;
        end = IsRelative ? start + endOrBy : endOrBy;
    }

    protected override void Apply(float eased, float linear)
    {
        var p = start + (end - start) * eased;
        // Hops follow raw time so the arcs stay even whatever the easing of the ground track.
        float phase = linear * jumps;
        float f = phase - MathF.Floor(phase);
        if (linear >= 1f) f = 0f;
        // The factor 4f(1 - f) is 0 at both ends of a hop and 1 in its middle, so power is the
        // peak height. With 2 jumps, linear 0.25 gives phase 0.5 and the full height; linear 0.5
        // gives f = 0, a landing between hops.
        p.Y += power * 4f * f * (1f - f);
        if (local) t.LocalPosition = p; else t.Position = p;
    }
}

/// <summary>
/// Swings one local channel around its captured value and returns to it. It is also the base of
/// ShakeTween, which replaces how the offset is computed but not how it is written.
/// </summary>
internal class PunchTween : Tween
{
    public enum Channel { Position, Rotation, Scale }

    protected Transform T;
    protected Channel Which;
    protected Vector3 Amount;
    protected int Vibrato;
    float elasticity;
    protected Vector3 OriginalV;
    protected Quaternion OriginalQ;

    protected PunchTween(Transform t, float duration) : base(duration) { T = t; }

    public static PunchTween Make(Transform t, Channel which, Vector3 amount, float duration, int vibrato, float elasticity)
    {
        var p = Engine.Current.Tweens.Rent<PunchTween>();
        if (p == null) p = new PunchTween(t, duration);
        else { p.Revive(duration); p.T = t; }
        p.Setup(which, amount, vibrato, elasticity);
        return p;
    }

    protected void Setup(Channel which, Vector3 amount, int vibrato, float elasticity)
    {
        Recyclable = true;
        Which = which; Amount = amount; Vibrato = Math.Max(1, vibrato); this.elasticity = Math.Clamp(elasticity, 0f, 1f);
        // Has to run after Revive, which clears the ease. A caller can still choose another one
        // afterwards, and that reshapes both the swing and its fade.
        SetEase(Ease.Linear);
    }

    internal override void ReleaseReferences() => T = null!;

    protected override void Begin()
    {
        // OriginalV holds the position or the scale, depending on the channel; a rotation punch
        // uses only OriginalQ.
        OriginalV = Which == Channel.Position ? T.LocalPosition : T.LocalScale;
        OriginalQ = T.LocalRotation;
    }

    protected override void Apply(float eased, float linear)
    {
        // With vibrato 2 and elasticity 0.5, eased 0.25 gives a sine of 1 and an offset of 0.75 of
        // Amount; eased 0.75 gives -1, halved to -0.5, and an offset of -0.125. The fade reaches 0
        // at eased 1, which ends the punch on the original value.
        float s = MathF.Sin(eased * MathF.PI * Vibrato);
        if (s < 0f) s *= elasticity;
        SetOffset(Amount * (s * (1f - eased)));
    }

    /// <summary>
    /// Offsets apply to the captured original, not the current value, so steps do not add up and a
    /// zero offset restores the start. Other writes to the same channel are overwritten while this
    /// runs.
    /// </summary>
    protected void SetOffset(Vector3 offset)
    {
        switch (Which)
        {
            case Channel.Position: T.LocalPosition = OriginalV + offset; break;
            case Channel.Scale: T.LocalScale = OriginalV + offset; break;
            default: T.LocalRotation = OriginalQ * KMath.Euler(offset); break;
        }
    }
}

/// <summary>
/// Draws a path of fading random kicks once in Begin, then walks along it in Apply. Later loops
/// replay the same path.
/// </summary>
internal sealed class ShakeTween : PunchTween
{
    float randomness;
    // Kept across reuses: a pooled shake only grows it for a longer one.
    Vector3[] points = Array.Empty<Vector3>();
    /// <summary>
    /// The points in use, which can be fewer than points.Length after a longer shake; index by this
    /// count or stale kicks from that shake are played.
    /// </summary>
    int pointCount;

    ShakeTween(Transform t, float duration) : base(t, duration) { }

    public static new ShakeTween Make(Transform t, Channel which, Vector3 strength, float duration, int vibrato, float randomness)
    {
        var s = Engine.Current.Tweens.Rent<ShakeTween>();
        if (s == null) s = new ShakeTween(t, duration);
        else { s.Revive(duration); s.T = t; }
        s.Setup(which, strength, vibrato, 1f);
        s.randomness = Math.Clamp(randomness, 0f, 180f);
        return s;
    }

    protected override void Begin()
    {
        base.Begin();
        // Unlike in a punch, vibrato is a rate per second here: 10 over 0.5 seconds gives 5 kicks
        // and 6 points. The minimum of 2 covers very short shakes.
        int n = Math.Max(2, (int)MathF.Ceiling(Vibrato * MathF.Max(Duration, 0.05f)));
        if (points.Length < n + 1) points = new Vector3[n + 1];
        pointCount = n + 1;
        var rng = Rng.Source;
        var dir = rng.OnUnitSphere();
        for (int i = 0; i < n; i++)
        {
            // Each kick turns away from the last by up to the randomness angle, so shakes do not stutter in place.
            var turn = KMath.Euler(rng.Range(-randomness, randomness), rng.Range(-randomness, randomness), 0f);
            // The minus sign sends each kick to roughly the opposite side. With randomness 0 the
            // kicks alternate along a single line.
            dir = -Vector3.Transform(dir, turn);
            // With 5 kicks the strengths are 1, 0.8, 0.6, 0.4 and 0.2, and the zero point after
            // the loop brings the transform back to rest.
            float fade = 1f - (float)i / n;
            points[i] = dir * Amount * fade;
        }
        points[n] = Vector3.Zero;
    }

    protected override void Apply(float eased, float linear)
    {
        if (linear >= 1f) { SetOffset(Vector3.Zero); return; }
        // Uses raw time, so an ease set on a shake has no effect. With 6 points, linear 0.5 gives
        // f = 2.5, halfway between points 2 and 3.
        float f = linear * (pointCount - 1);
        int i = (int)f;
        SetOffset(Vector3.Lerp(points[i], points[Math.Min(i + 1, pointCount - 1)], f - i));
    }
}
