using System.Numerics;
using Kiln;
using Kiln.UI;

namespace Farrowdale.Utils;

/// <summary>
/// Turns its object in steps about its own z axis (a loading circle): <see cref="anglePerRotation"/> degrees every
/// <see cref="rotateInterval"/> seconds, in real time by default so it keeps turning while the game is paused.
/// A UI object turns its rectangle (negative angles clockwise on screen, as for the transform).
/// </summary>
public sealed class AutoRotate : Component
{
    public float anglePerRotation = -30f;
    public float rotateInterval = 0.03f;
    public bool ignoreTimeScale = true;
    [NonCloned] float timeNextRotate;

    protected override void Tick()
    {
        float clock = ignoreTimeScale ? Time.Realtime : Time.Elapsed;
        if (clock <= timeNextRotate) return;
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, anglePerRotation * MathF.PI / 180f);
        var rect = Get<UiRect>();
        if (rect != null) rect.Rotation = (rect.Rotation - anglePerRotation) % 360f;
        timeNextRotate = clock + rotateInterval;
    }
}
