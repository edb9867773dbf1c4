/*
 * Moves and poses the demo character procedurally, without animation clips. Each Tick turns input
 * or a wandering goal into a wished direction, smooths it into velocity, moves and turns the body,
 * then passes the speed ratio to Animate. Animate swings the joints found in OnCreate and leans
 * the brick stack with a spring. Velocity, phase, blend and sway carry over between ticks, so the
 * motion depends on Tick running in sequence.
 */
using System.Numerics;
using Kiln;
using Kiln.Rendering;

namespace BrickHatch.Samples;

/// <summary>
/// Steers the demo stickman with the move axis (arrow keys, WASD, stick) relative to the camera, and
/// wanders on its own while nobody steers; swings the rig's joints into a run or idle pose and lets the
/// brick stack on its back sway.
/// </summary>
public sealed class DemoRunner : Component
{
    public float Speed = 5f;
    public float Bounds = 9f;
    public Transform? Stack;
    public ParticleSystem? Dust;

    Transform? armL, armR, foreL, foreR, legL, legR, shinL, shinR, hips, spine, head;
    Vector3 velocity;
    /// <summary>
    /// Starting idleTime at 10 puts it past the 2 second wait, so wandering begins on the first
    /// tick; after steering, the full wait applies.
    /// </summary>
    float phase, idleTime = 10f, blend;
    Vector3 hipsRest;
    Vector2 sway, swayVelocity;

    protected override void OnCreate()
    {
        var t = Transform;
        armL = t.FindDeep(RigParts.UpperArmL); armR = t.FindDeep(RigParts.UpperArmR);
        foreL = t.FindDeep(RigParts.LowerArmL); foreR = t.FindDeep(RigParts.LowerArmR);
        legL = t.FindDeep(RigParts.UpperLegL); legR = t.FindDeep(RigParts.UpperLegR);
        shinL = t.FindDeep(RigParts.LowerLegL); shinR = t.FindDeep(RigParts.LowerLegR);
        hips = t.FindDeep(RigParts.Hips); spine = t.FindDeep(RigParts.Spine); head = t.FindDeep(RigParts.Head);
        // Kept so that the bounce is added to a fixed rest position each tick instead of piling
        // up.
        if (hips != null) hipsRest = hips.LocalPosition;
    }

    protected override void Tick()
    {
        float dt = Time.DeltaTime;
        var axis = Entity.Engine!.Input.MoveAxis(includeWasd: true);
        Vector3 wish;
        if (axis.LengthSquared() > 0.01f)
        {
            idleTime = 0f;
            // Screen up runs away from the camera, screen right to the camera's right.
            var cam = Camera.Main;
            // Flattening removes the camera's pitch, so steering stays on the ground; a camera
            // looking straight down gives zero instead of NaN.
            var fwd = cam == null ? -Vector3.UnitZ : KMath.NormalizedOrZero(KMath.Flat(cam.Transform.Forward));
            var right = cam == null ? Vector3.UnitX : KMath.NormalizedOrZero(KMath.Flat(cam.Transform.Right));
            wish = right * axis.X + fwd * axis.Y;
        }
        else
        {
            idleTime += dt;
            // Nobody steering: jog a lazy figure eight so the demo never stands still.
            float t = Time.Elapsed * 0.35f;
            var goal = new Vector3(MathF.Sin(t) * 3.4f, 0, MathF.Sin(t * 2f) * 1.8f + 2.6f);
            var to = goal - Transform.Position;
            to.Y = 0;
            // The 0.2 unit dead zone also keeps Normalize away from a zero vector, and within 1
            // unit of the goal the wish shrinks with distance.
            wish = idleTime > 2f && to.LengthSquared() > 0.04f ? Vector3.Normalize(to) * MathF.Min(1f, to.Length()) : Vector3.Zero;
        }
        // Exponential smoothing keeps the response independent of frame rate: one 1/30 s step
        // closes about 28% of the gap, the same as two 1/60 s steps.
        velocity = Vector3.Lerp(velocity, wish * Speed, 1f - MathF.Exp(-dt * 10f));
        var pos = Transform.Position + velocity * dt;
        pos.X = Math.Clamp(pos.X, -Bounds, Bounds);
        pos.Z = Math.Clamp(pos.Z, -Bounds * 1.3f, Bounds * 1.3f);
        Transform.Position = pos;
        float speed = velocity.Length();
        if (speed > 0.2f)
            Transform.Rotation = KMath.RotateTowards(Transform.Rotation, KMath.LookRotation(velocity), 720f * dt);
        // Speed must not be zero: 0/0 would give NaN, which phase would then keep.
        Animate(dt, speed / Speed);
        if (Dust != null)
        {
            bool running = speed > 1.5f;
            if (running && !Dust.IsPlaying) Dust.Play();
            else if (!running && Dust.IsPlaying) Dust.Stop();
        }
    }

    void Animate(float dt, float run)
    {
        blend = KMath.MoveTowards(blend, run > 0.15f ? 1f : 0f, dt * 4f);
        phase += dt * MathF.Tau * (1.2f + 1.6f * run);
        float s = MathF.Sin(phase);
        float legSwing = 40f * blend;
        Rotate(legL, s * legSwing); Rotate(legR, -s * legSwing);
        // Max lets each knee bend one way only, and the opposite cosine signs make the shins take
        // turns, half a cycle each.
        Rotate(shinL, -MathF.Max(0, -MathF.Cos(phase)) * 50f * blend); Rotate(shinR, -MathF.Max(0, MathF.Cos(phase)) * 50f * blend);
        Rotate(armL, -s * 45f * blend, -8f); Rotate(armR, s * 45f * blend, 8f);
        Rotate(foreL, -30f * blend - 5f); Rotate(foreR, -30f * blend - 5f);
        Rotate(spine, 8f * blend + MathF.Sin(phase * 0.5f) * 2f * (1 - blend));
        Rotate(head, -6f * blend);
        // The cosine's absolute value peaks twice per cycle, lifting the hips as the legs pass
        // each other.
        if (hips != null) hips.LocalPosition = hipsRest + new Vector3(0, MathF.Abs(MathF.Cos(phase)) * 0.06f * blend + MathF.Sin(Time.Elapsed * 2f) * 0.01f, 0);

        if (Stack != null)
        {
            // Spring towards leaning back against the motion.
            var local = Transform.InverseTransformDirection(velocity);
            var target = new Vector2(-local.Z * 2.2f, local.X * 2.2f);
            // Stiffness 60 with damping 8 is underdamped, so the stack overshoots and wobbles
            // before settling. Velocity is updated before sway, which keeps the spring steadier.
            swayVelocity += ((target - sway) * 60f - swayVelocity * 8f) * dt;
            sway += swayVelocity * dt;
            Stack.LocalRotation = KMath.Euler(sway.X, 0, sway.Y);
        }
    }

    static void Rotate(Transform? t, float pitch, float roll = 0f)
    {
        if (t != null) t.LocalRotation = KMath.Euler(pitch, 0, roll);
    }
}
