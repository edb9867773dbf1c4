/*
 * Interpolates a value from keys ordered by time: the params constructor sorts them, and Evaluate
 * relies on that order to find the two keys around t and blend their values and tangents.
 */
namespace Kiln;

/// <summary>A float-to-float curve through keys, evaluated with smooth (Hermite) segments; clamps outside the keys.</summary>
public sealed class Curve
{
    public struct Key
    {
        public float Time, Value, InTangent, OutTangent;
        public Key(float time, float value, float inTangent = 0f, float outTangent = 0f)
        { Time = time; Value = value; InTangent = inTangent; OutTangent = outTangent; }
    }

    public Key[] Keys = Array.Empty<Key>();

    public Curve() { }

    public Curve(params Key[] keys)
    {
        Keys = keys;
        Array.Sort(Keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0 : (v1 - v0) / (t1 - t0);
        return new Curve(new Key(t0, v0, slope, slope), new Key(t1, v1, slope, slope));
    }

    public static Curve EaseInOut(float t0, float v0, float t1, float v1) => new(new Key(t0, v0), new Key(t1, v1));

    public static Curve Constant(float v) => new(new Key(0, v), new Key(1, v));

    public float Evaluate(float t)
    {
        var k = Keys;
        if (k.Length == 0) return 0f;
        if (k.Length == 1 || t <= k[0].Time) return k[0].Value;
        if (t >= k[^1].Time) return k[^1].Value;
        // The checks above leave t strictly between the first and last key times, so this scan
        // stops at the last key at the latest.
        int i = 1;
        while (k[i].Time < t) i++;
        var a = k[i - 1];
        var b = k[i];
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        float u = (t - a.Time) / dt;
        float u2 = u * u, u3 = u2 * u;
        float h00 = 2 * u3 - 3 * u2 + 1, h10 = u3 - 2 * u2 + u, h01 = -2 * u3 + 3 * u2, h11 = u3 - u2;
        // Tangents are slopes per unit of time, so dt scales them to the 0..1 segment. With zero
        // tangents, u = 0.25 between values 0 and 10 gives 1.5625.
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }
}
