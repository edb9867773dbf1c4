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
    static T On<T>(this T tween, Transform t) where T : Tween { tween.SetTarget(t); return tween; }

    public static ValueTween<Vector3> MoveTo(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.Position, v => t.Position = v, end, duration).On(t);

    public static ValueTween<Vector3> LocalMoveTo(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration).On(t);

    public static ValueTween<float> MoveYTo(this Transform t, float end, float duration) =>
        Tweens.To(() => t.Position.Y, v => { var p = t.Position; p.Y = v; t.Position = p; }, end, duration).On(t);

    public static ValueTween<float> LocalMoveYTo(this Transform t, float end, float duration) =>
        Tweens.To(() => t.LocalPosition.Y, v => { var p = t.LocalPosition; p.Y = v; t.LocalPosition = p; }, end, duration).On(t);

    public static ValueTween<Vector3> ScaleTo(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.LocalScale, v => t.LocalScale = v, end, duration).On(t);

    public static ValueTween<Vector3> ScaleTo(this Transform t, float end, float duration) => t.ScaleTo(new Vector3(end), duration);

    public static Tween RotateTo(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        new RotateTween(t, euler, duration, mode, local: false).On(t);

    public static Tween LocalRotateTo(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        new RotateTween(t, euler, duration, mode, local: true).On(t);

    public static ValueTween<Quaternion> RotateTo(this Transform t, Quaternion end, float duration) =>
        Tweens.To(() => t.Rotation, v => t.Rotation = v, end, duration).On(t);

    /// <summary>Turns to face a world point (about every axis, up kept near world up).</summary>
    public static ValueTween<Quaternion> LookAtTween(this Transform t, Vector3 worldPoint, float duration)
    {
        var dir = worldPoint - t.Position;
        var end = dir.LengthSquared() > 1e-12f ? KMath.LookRotation(dir) : t.Rotation;
        return t.RotateTo(end, duration);
    }

    /// <summary>Moves to <paramref name="end"/> in <paramref name="jumps"/> hops of height <paramref name="power"/>.</summary>
    public static Tween JumpTo(this Transform t, Vector3 end, float power, int jumps, float duration, bool local = false) =>
        new JumpTween(t, end, power, Math.Max(1, jumps), duration, local).On(t);

    public static Tween PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        new PunchTween(t, PunchTween.Channel.Position, punch, duration, vibrato, elasticity).On(t);

    public static Tween PunchRotation(this Transform t, Vector3 punchEuler, float duration, int vibrato = 10, float elasticity = 1f) =>
        new PunchTween(t, PunchTween.Channel.Rotation, punchEuler, duration, vibrato, elasticity).On(t);

    public static Tween PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        new PunchTween(t, PunchTween.Channel.Scale, punch, duration, vibrato, elasticity).On(t);

    public static Tween ShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f) =>
        new ShakeTween(t, PunchTween.Channel.Position, new Vector3(strength), duration, vibrato, randomness).On(t);

    public static Tween ShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f) =>
        new ShakeTween(t, PunchTween.Channel.Position, strength, duration, vibrato, randomness).On(t);

    public static Tween ShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f) =>
        new ShakeTween(t, PunchTween.Channel.Rotation, strength, duration, vibrato, randomness).On(t);

    public static Tween ShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f) =>
        new ShakeTween(t, PunchTween.Channel.Scale, strength, duration, vibrato, randomness).On(t);
}

internal sealed class RotateTween : Tween
{
    readonly Transform t;
    readonly Vector3 eulerOrBy;
    readonly RotateMode mode;
    readonly bool local;
    Quaternion startQ, endQ;
    Vector3 startE, endE;

    public RotateTween(Transform t, Vector3 euler, float duration, RotateMode mode, bool local) : base(duration)
    {
        this.t = t; eulerOrBy = euler; this.mode = mode; this.local = local;
    }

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

    static float Near(float start, float end) => end >= 360f || end <= -360f ? start : start > 180f && end < 180f && end >= 0 ? start - 360f : start;

    protected override void Apply(float eased, float linear)
    {
        var q = mode == RotateMode.FastBeyond360
            ? KMath.Euler(startE + (endE - startE) * eased)
            : Quaternion.Slerp(startQ, endQ, eased);
        if (local) t.LocalRotation = q; else t.Rotation = q;
    }
}

internal sealed class JumpTween : Tween
{
    readonly Transform t;
    readonly Vector3 endOrBy;
    readonly float power;
    readonly int jumps;
    readonly bool local;
    Vector3 start, end;

    public JumpTween(Transform t, Vector3 end, float power, int jumps, float duration, bool local) : base(duration)
    {
        this.t = t; endOrBy = end; this.power = power; this.jumps = jumps; this.local = local;
    }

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
        p.Y += power * 4f * f * (1f - f);
        if (local) t.LocalPosition = p; else t.Position = p;
    }
}

internal class PunchTween : Tween
{
    public enum Channel { Position, Rotation, Scale }

    protected readonly Transform T;
    protected readonly Channel Which;
    protected readonly Vector3 Amount;
    protected readonly int Vibrato;
    readonly float elasticity;
    protected Vector3 OriginalV;
    protected Quaternion OriginalQ;

    public PunchTween(Transform t, Channel which, Vector3 amount, float duration, int vibrato, float elasticity) : base(duration)
    {
        T = t; Which = which; Amount = amount; Vibrato = Math.Max(1, vibrato); this.elasticity = Math.Clamp(elasticity, 0f, 1f);
        SetEase(Ease.Linear);
    }

    protected override void Begin()
    {
        OriginalV = Which == Channel.Position ? T.LocalPosition : T.LocalScale;
        OriginalQ = T.LocalRotation;
    }

    protected override void Apply(float eased, float linear)
    {
        float s = MathF.Sin(eased * MathF.PI * Vibrato);
        if (s < 0f) s *= elasticity;
        SetOffset(Amount * (s * (1f - eased)));
    }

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

internal sealed class ShakeTween : PunchTween
{
    readonly float randomness;
    Vector3[] points = Array.Empty<Vector3>();

    public ShakeTween(Transform t, Channel which, Vector3 strength, float duration, int vibrato, float randomness)
        : base(t, which, strength, duration, vibrato, 1f)
    {
        this.randomness = Math.Clamp(randomness, 0f, 180f);
    }

    protected override void Begin()
    {
        base.Begin();
        int n = Math.Max(2, (int)MathF.Ceiling(Vibrato * MathF.Max(Duration, 0.05f)));
        points = new Vector3[n + 1];
        var rng = Rng.Source;
        var dir = rng.OnUnitSphere();
        for (int i = 0; i < n; i++)
        {
            // Each kick turns away from the last by up to the randomness angle, so shakes do not stutter in place.
            var turn = KMath.Euler(rng.Range(-randomness, randomness), rng.Range(-randomness, randomness), 0f);
            dir = -Vector3.Transform(dir, turn);
            float fade = 1f - (float)i / n;
            points[i] = dir * Amount * fade;
        }
        points[n] = Vector3.Zero;
    }

    protected override void Apply(float eased, float linear)
    {
        if (linear >= 1f) { SetOffset(Vector3.Zero); return; }
        float f = linear * (points.Length - 1);
        int i = (int)f;
        SetOffset(Vector3.Lerp(points[i], points[Math.Min(i + 1, points.Length - 1)], f - i));
    }
}
