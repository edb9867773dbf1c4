using System.Numerics;

namespace Kiln.Tweening;

/// <summary>Arithmetic a value tween needs on its type.</summary>
public interface IValueOps<T>
{
    T Lerp(T a, T b, float t);
    T Add(T a, T b);
    T Sub(T a, T b);
}

public sealed class FloatOps : IValueOps<float>
{
    public static readonly FloatOps I = new();
    public float Lerp(float a, float b, float t) => a + (b - a) * t;
    public float Add(float a, float b) => a + b;
    public float Sub(float a, float b) => a - b;
}

public sealed class IntOps : IValueOps<int>
{
    public static readonly IntOps I = new();
    /// <summary>
    /// Rounds to nearest, with halves going to the even number: 0 to 5 at t = 0.5 gives 2.5, so 2.
    /// </summary>
    public int Lerp(int a, int b, float t) => (int)MathF.Round(a + (b - a) * t);
    public int Add(int a, int b) => a + b;
    public int Sub(int a, int b) => a - b;
}

public sealed class Vector2Ops : IValueOps<Vector2>
{
    public static readonly Vector2Ops I = new();
    public Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public Vector2 Sub(Vector2 a, Vector2 b) => a - b;
}

public sealed class Vector3Ops : IValueOps<Vector3>
{
    public static readonly Vector3Ops I = new();
    public Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public Vector3 Sub(Vector3 a, Vector3 b) => a - b;
}

public sealed class ColorOps : IValueOps<Color>
{
    public static readonly ColorOps I = new();
    public Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);
    public Color Add(Color a, Color b) => a + b;
    public Color Sub(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
}

public sealed class QuaternionOps : IValueOps<Quaternion>
{
    public static readonly QuaternionOps I = new();
    public Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);
    /// <summary>
    /// Order matters: b is a turn in a's local frame. Normalizing stops repeated additions from
    /// drifting off unit length.
    /// </summary>
    public Quaternion Add(Quaternion a, Quaternion b) => Quaternion.Normalize(a * b);
    /// <summary>
    /// The turn that Add must append to b to reach a, hence the inverse on the left.
    /// </summary>
    public Quaternion Sub(Quaternion a, Quaternion b) => Quaternion.Normalize(Quaternion.Inverse(b) * a);
}
