/*
 * Computes a prop's pose afresh each tick from elapsed time plus Phase, so nothing drifts. Center
 * is the anchor in world space and must be set, because Tick always overwrites the position.
 */
using System.Numerics;
using Kiln;
using Kiln.Rendering;

namespace BrickHatch.Samples;

/// <summary>Demo prop motion: orbits a centre, bobs and spins (a flying brick with a trail, idle dinosaurs).</summary>
public sealed class DemoSpinner : Component
{
    public Vector3 Center;
    public float OrbitRadius;
    public float OrbitSpeed = 1f;
    public float BobHeight;
    public float BobSpeed = 2f;
    public float SpinSpeed;
    public float Phase;
    /// <summary>Breathing squash of the whole object (dinosaur idle).</summary>
    public float Breathe;

    Vector3 baseScale = Vector3.One;

    /// <summary>
    /// Breathing multiplies this rest scale, so repeated ticks never compound.
    /// </summary>
    protected override void OnCreate() => baseScale = Transform.LocalScale;

    protected override void Tick()
    {
        float t = Time.Elapsed + Phase;
        var p = Center;
        if (OrbitRadius > 0f)
        {
            p += new Vector3(MathF.Cos(t * OrbitSpeed) * OrbitRadius, 0, MathF.Sin(t * OrbitSpeed) * OrbitRadius);
            // The derivative of the circle gives the travel direction; the sign turns it round for
            // a negative OrbitSpeed.
            var tangent = new Vector3(-MathF.Sin(t * OrbitSpeed), 0, MathF.Cos(t * OrbitSpeed)) * MathF.Sign(OrbitSpeed);
            Transform.Rotation = KMath.LookRotation(tangent) * KMath.Euler(0, 0, SpinSpeed * t);
        }
        else if (SpinSpeed != 0f) Transform.Rotation = KMath.Euler(0, SpinSpeed * t, 0);
        p.Y += MathF.Sin(t * BobSpeed) * BobHeight;
        Transform.Position = p;
        if (Breathe > 0f)
        {
            float k = MathF.Sin(t * 2.2f) * Breathe;
            // Sides shrink by half the height's gain, roughly keeping volume: Breathe 0.025 peaks
            // at 1.025 high and 0.9875 wide.
            Transform.LocalScale = baseScale * new Vector3(1f - k * 0.5f, 1f + k, 1f - k * 0.5f);
        }
    }
}
