using System.Numerics;

namespace Kiln;

/// <summary>Seeded random numbers (xoshiro128**), the same sequence for the same seed on every machine.</summary>
public sealed class RandomSource
{
    uint s0, s1, s2, s3;

    public RandomSource(int seed) { Reseed(seed); }

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        ulong x = (ulong)(uint)seed;
        s0 = (uint)SplitMix(ref x); s1 = (uint)SplitMix(ref x); s2 = (uint)SplitMix(ref x); s3 = (uint)SplitMix(ref x);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>The generator's whole state folded into one number: two runs that drew differently differ here.</summary>
    public ulong StateFingerprint => ((ulong)s0 << 32 | s1) ^ ((ulong)s2 << 32 | s3) * 0x9E3779B97F4A7C15UL;

    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() >> 8) / 16777215f;

    /// <summary>Uniform in [0, 1).</summary>
    public float ValueExclusive => (NextUInt() >> 8) / 16777216f;

    /// <summary>Uniform real in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>Whole number in [min, max), max excluded; min when the range is empty.</summary>
    public int RangeExclusive(int min, int max)
    {
        if (max <= min) return min;
        return min + (int)(((ulong)NextUInt() * (ulong)(max - min)) >> 32);
    }

    /// <summary>Whole number in [min, max], both ends included.</summary>
    public int RangeInclusive(int min, int max) => max < min ? min : (int)(min + (long)(((ulong)NextUInt() * (ulong)((long)max - min + 1)) >> 32));

    /// <summary>True with probability <paramref name="p"/> (0..1).</summary>
    public bool Chance(float p) => ValueExclusive < p;

    public Vector2 InsideUnitCircle()
    {
        float a = ValueExclusive * MathF.Tau;
        float r = MathF.Sqrt(Value);
        return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }

    public Vector3 OnUnitSphere()
    {
        float z = Range(-1f, 1f);
        float a = ValueExclusive * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    public Vector3 InsideUnitSphere() => OnUnitSphere() * MathF.Cbrt(Value);

    public T Pick<T>(IReadOnlyList<T> items) => items[RangeExclusive(0, items.Count)];

    public void Shuffle<T>(IList<T> items)
    {
        for (int i = items.Count - 1; i > 0; i--)
        {
            int j = RangeInclusive(0, i);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }
}

/// <summary>The running engine's seeded random source.</summary>
public static class Rng
{
    static RandomSource R => Engine.Current.Random;

    /// <summary>The running engine's random source itself, for code that draws many numbers in a row.</summary>
    public static RandomSource Source => R;
    public static float Value => R.Value;
    public static float Range(float min, float max) => R.Range(min, max);
    public static int RangeExclusive(int min, int max) => R.RangeExclusive(min, max);
    public static int RangeInclusive(int min, int max) => R.RangeInclusive(min, max);
    public static bool Chance(float p) => R.Chance(p);
    public static Vector2 InsideUnitCircle() => R.InsideUnitCircle();
    public static Vector3 OnUnitSphere() => R.OnUnitSphere();
    public static Vector3 InsideUnitSphere() => R.InsideUnitSphere();
    public static T Pick<T>(IReadOnlyList<T> items) => R.Pick(items);
}
