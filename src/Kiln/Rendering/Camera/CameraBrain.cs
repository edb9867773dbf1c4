using System.Numerics;
using Kiln.Tweening;

namespace Kiln.Rendering;

/// <summary>
/// Drives the <see cref="Camera"/> on its entity from the virtual cameras: picks the live one with the
/// highest priority, blends to a new choice with an ease and a duration, then adds shakes and zooms.
/// Updated after every component's <c>LateTick</c>, so targets have moved for the frame.
/// </summary>
public sealed class CameraBrain : Component
{
    public CameraBlend DefaultBlend = CameraBlend.Default;
    /// <summary>Blend in real time (true) or game time (false).</summary>
    public bool UseRealTime;

    VirtualCamera? active;
    CameraState blendFrom;
    VirtualCamera? blendFromCamera;
    CameraBlend blend;
    float blendElapsed = -1f;
    CameraState output;
    bool hasOutput;

    int effectCounter;
    const int MaxEffects = 16;
    readonly Effect[] effects = new Effect[MaxEffects];

    struct Effect
    {
        public FeedbackStep Step;
        public bool RealTime;
        public double Start;
        public object? Owner;
        public float Phase;
        public bool Alive;
    }

    /// <summary>The brain of the main camera, or null.</summary>
    public static CameraBrain? Main => Camera.Main?.Get<CameraBrain>();

    public VirtualCamera? ActiveCamera => active;
    public bool IsBlending => blendElapsed >= 0f;
    /// <summary>The pose given to the camera on the last update (before shakes and zooms).</summary>
    public CameraState Output => output;

    /// <summary>Shakes the camera: <paramref name="amplitude"/> units at first, fading over <paramref name="duration"/>.</summary>
    public void Shake(float amplitude, float frequency, float duration, bool realTime = false) =>
        AddEffect(FeedbackStep.Shake(amplitude, frequency, duration), realTime, null);

    /// <summary>Zooms by <paramref name="fovDelta"/> degrees (negative = in) and back over <paramref name="duration"/>.</summary>
    public void Zoom(float fovDelta, float duration, bool realTime = false, float pushIn = 0f) =>
        AddEffect(FeedbackStep.Zoom(fovDelta, duration, pushIn), realTime, null);

    internal void AddEffect(in FeedbackStep step, bool realTime, object? owner)
    {
        int slot = -1;
        double oldest = double.MaxValue;
        for (int i = 0; i < MaxEffects; i++)
        {
            if (!effects[i].Alive) { slot = i; break; }
            if (effects[i].Start < oldest) { oldest = effects[i].Start; slot = i; }
        }
        var engine = Entity.Engine;
        double now = engine == null ? 0 : realTime ? engine.Clock.Realtime : engine.Clock.Elapsed;
        effects[slot] = new Effect
        {
            Step = step,
            RealTime = realTime,
            Start = now + step.Delay,
            Owner = owner,
            // Own phase sequence: drawing from the game's random stream would change gameplay.
            Phase = (++effectCounter * 37.77f) % 100f,
            Alive = true,
        };
    }

    /// <summary>Ends the effects a feedback started (or all with null).</summary>
    public void StopEffects(object? owner)
    {
        for (int i = 0; i < MaxEffects; i++)
            if (owner == null || effects[i].Owner == owner) effects[i].Alive = false;
    }

    /// <summary>Jumps to the current choice at once (after a teleport or a scene start).</summary>
    public void CutToActive()
    {
        blendElapsed = -1f;
        hasOutput = false;
    }

    internal void UpdateBrain(RenderWorld world, float gameDt, float realDt)
    {
        var best = Choose(world);
        if (best != active)
        {
            var from = active;
            active = best;
            if (best != null && hasOutput)
            {
                blend = best.BlendIn ?? DefaultBlend;
                if (blend.Duration > 0f)
                {
                    blendFrom = output;
                    // A camera that stays live keeps moving while we leave it; a mid-blend switch starts from the frozen pose.
                    blendFromCamera = blendElapsed >= 0f ? null : from;
                    blendElapsed = 0f;
                }
                else blendElapsed = -1f;
            }
        }
        if (active == null) return;

        var target = active.CurrentState;
        if (blendElapsed >= 0f)
        {
            blendElapsed += UseRealTime ? realDt : gameDt;
            if (blendFromCamera != null && blendFromCamera.IsLive) blendFrom = blendFromCamera.CurrentState;
            float t = blend.Evaluate(blendElapsed);
            output = CameraState.Lerp(blendFrom, target, t);
            if (blendElapsed >= blend.Duration) { blendElapsed = -1f; blendFromCamera = null; }
        }
        else output = target;
        hasOutput = true;

        Apply(output);
    }

    static VirtualCamera? Choose(RenderWorld world)
    {
        VirtualCamera? best = null;
        var list = world.VirtualCameras;
        for (int i = 0; i < list.Count; i++)
        {
            var v = list[i];
            if (!v.IsLive) continue;
            if (best == null || v.Priority > best.Priority || (v.Priority == best.Priority && v.ActivationStamp > best.ActivationStamp)) best = v;
        }
        return best;
    }

    void Apply(in CameraState state)
    {
        var engine = Entity.Engine!;
        var pos = state.Position;
        var rot = state.Rotation;
        float fov = state.FieldOfView;
        var right = Vector3.Transform(-Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        float roll = 0f;
        for (int i = 0; i < MaxEffects; i++)
        {
            ref var e = ref effects[i];
            if (!e.Alive) continue;
            double now = e.RealTime ? engine.Clock.Realtime : engine.Clock.Elapsed;
            float t = (float)(now - e.Start);
            if (t < 0f) continue;
            float dur = MathF.Max(e.Step.Duration, 1e-3f);
            if (t >= dur) { e.Alive = false; continue; }
            float k = t / dur;
            if (e.Step.Kind == FeedbackKind.Shake)
            {
                float env = (1f - k) * (1f - k) * e.Step.Amplitude;
                float w = MathF.Tau * MathF.Max(e.Step.Frequency, 0.1f) * t;
                float x = MathF.Sin(w + e.Phase) * 0.65f + MathF.Sin(w * 2.31f + e.Phase * 1.7f) * 0.35f;
                float y = MathF.Sin(w * 1.13f + e.Phase * 0.6f) * 0.65f + MathF.Sin(w * 2.73f + e.Phase * 2.3f) * 0.35f;
                pos += (right * x + up * y) * env;
                roll += MathF.Sin(w * 0.87f + e.Phase * 3.1f) * env * 4f;
            }
            else
            {
                // In over the first half, back out over the second.
                float shape = k < 0.5f ? Easing.Evaluate(e.Step.Ease, k * 2f) : Easing.Evaluate(e.Step.Ease, (1f - k) * 2f);
                fov += e.Step.FovDelta * shape;
                pos += fwd * (e.Step.PushIn * shape);
            }
        }
        if (roll != 0f) rot = Quaternion.Normalize(rot * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * KMath.Deg2Rad));
        Transform.SetPositionAndRotation(pos, rot);
        var cam = Get<Camera>();
        if (cam != null) cam.FieldOfView = Math.Clamp(fov, 5f, 150f);
    }

    protected override void OnEnabled() => RenderWorld.Of(Entity.Engine!).Brains.Add(this);
    protected override void OnDisabled() => RenderWorld.Of(Entity.Engine!).Brains.Remove(this);
}
