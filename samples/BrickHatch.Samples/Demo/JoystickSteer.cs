using System.Numerics;
using Kiln;
using Kiln.UI;

namespace BrickHatch.Samples;

/// <summary>Moves its entity on the ground plane by the on-screen joystick (and the keys that feed it).</summary>
internal sealed class JoystickSteer : Component
{
    public Joystick? Stick;
    public float Speed = 4.5f;

    protected override void Tick()
    {
        if (Stick == null) return;
        var d = Stick.Direction;
        if (d == Vector2.Zero) return;
        // Screen up moves away from the camera (-Z); screen right is +X.
        var move = new Vector3(d.X, 0f, -d.Y);
        Transform.Position += move * (Speed * Time.DeltaTime);
        Transform.Rotation = KMath.LookRotation(move);
    }
}
