using System.Numerics;
using System.Text;
using Kiln;

namespace Farrowdale.Utils;

/// <summary>Small helpers for colours, vectors, lists, dictionaries and layer masks.</summary>
public static class CommonFunctions
{
    /// <summary>Every "[" opens a colour tag with <paramref name="color"/> and every "]" closes it.</summary>
    public static string HighlightText(string text, string color)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        var open = string.Format("<color={0}>", color);
        var sb = new StringBuilder(text.Length + 16);
        foreach (var ch in text)
        {
            if (ch == '[') sb.Append(open);
            else if (ch == ']') sb.Append("</color>");
            else sb.Append(ch);
        }
        return sb.ToString();
    }

    /// <summary><see cref="HighlightText(string, string)"/> with the colour as "#RRGGBBAA".</summary>
    public static string HighlightText(string text, Color color) => HighlightText(text, ToHex(color));

    public static string ToHex(Color c)
    {
        static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return $"#{B(c.R):X2}{B(c.G):X2}{B(c.B):X2}{B(c.A):X2}";
    }

    /// <summary>Detaches the entity from its parent and keeps it across screen loads.</summary>
    public static void SetRootThenDontDestroy(Entity entity)
    {
        if (entity == null || entity.IsDestroyed) return;
        if (entity.Transform.Parent != null) entity.Transform.SetParent(null, keepWorldPose: true);
        entity.Persistent = true;
    }

    public static Color SetAlpha(Color color, float alpha) => color.WithAlpha(alpha);

    /// <summary>Red, green and blue of <paramref name="newColor"/> with the alpha of <paramref name="color"/>.</summary>
    public static Color SetColorKeepAlpha(Color color, Color newColor) => newColor.WithAlpha(color.A);

    /// <summary>A uniformly drawn element (default for an empty list).</summary>
    public static T? GetRandom<T>(IList<T> list)
    {
        if (list == null || list.Count == 0) return default;
        return list[Rng.RangeExclusive(0, list.Count)];
    }

    /// <summary>The value for <paramref name="key"/>; a missing key is logged and gives the default.</summary>
    public static TValue? GetDict<TKey, TValue>(IDictionary<TKey, TValue> dictionary, TKey key, bool showError = true)
    {
        if (dictionary != null && key != null && dictionary.TryGetValue(key, out var value)) return value;
        // Logged whatever showError says: a missing key is always worth knowing about.
        Log.Error("Error: dictionary does not contain index " + key);
        return default;
    }

    /// <summary>The element at <paramref name="index"/>, or the nearest end of the list (the default when empty).</summary>
    public static T? GetIndexOrHighest<T>(IList<T> list, int index, bool showError = true, T? defaultValue = default)
    {
        int count = list?.Count ?? 0;
        if (index >= 0 && index < count) return list![index];
        if (showError) Log.Error(string.Format("Error: array out of bound, index {0}", index));
        if (count == 0) return defaultValue;
        return index < 0 ? list![0] : list![count - 1];
    }

    /// <summary>1-based lookup: id 1 is the first element.</summary>
    public static T? GetArrayStartAtOne<T>(IList<T> list, int id) => GetIndexOrHighest(list, id - 1, true, default);

    /// <summary>Shuffles in place; without a generator one is seeded from the game's random source.</summary>
    public static void Shuffle<T>(IList<T> list, Random? generator = null)
    {
        if (list == null || list.Count < 2) return;
        generator ??= new Random((int)(Rng.Value * 1_000_000f));
        for (int i = 0; i < list.Count - 1; i++) Swap(list, i, generator.Next(i, list.Count));
    }

    /// <summary>A new dictionary with the same pairs in a random order.</summary>
    public static Dictionary<TKey, TValue> Shuffle<TKey, TValue>(Dictionary<TKey, TValue> dictionary) where TKey : notnull
    {
        var rng = Rng.Source;
        var pairs = new List<(float Key, KeyValuePair<TKey, TValue> Pair)>(dictionary.Count);
        foreach (var p in dictionary) pairs.Add((rng.Value, p));
        pairs.Sort(static (a, b) => a.Key.CompareTo(b.Key));
        var result = new Dictionary<TKey, TValue>(dictionary.Count, dictionary.Comparer);
        foreach (var (_, p) in pairs) result[p.Key] = p.Value;
        return result;
    }

    public static void Swap<T>(IList<T> list, int i, int j) => (list[i], list[j]) = (list[j], list[i]);

    public static Vector3 SetX(Vector3 v, float x) => new(x, v.Y, v.Z);
    public static Vector3 SetY(Vector3 v, float y) => new(v.X, y, v.Z);
    public static Vector3 SetZ(Vector3 v, float z) => new(v.X, v.Y, z);

    /// <summary>A flat 2D vector laid on the ground: (x, 0, y).</summary>
    public static Vector3 YToZ(Vector2 v) => new(v.X, 0f, v.Y);

    /// <summary>The angle from <paramref name="from"/> to <paramref name="to"/> in 0-360 degrees (beyond 180 when <paramref name="to"/> points away from +X by more than 90 degrees).</summary>
    public static float GetAngle360(Vector3 from, Vector3 to)
    {
        float angle = Angle(from, to);
        return Angle(to, Vector3.UnitX) > 90f ? 360f - angle : angle;
    }

    public static float GetAngle360(Vector2 from, Vector2 to) => GetAngle360(new Vector3(from, 0f), new Vector3(to, 0f));

    /// <summary>Unsigned angle in degrees; 0 for (nearly) zero vectors.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        float denom = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (a.LengthSquared() * b.LengthSquared() < 1e-15f) return 0f;
        float dot = Math.Clamp(Vector3.Dot(a, b) / denom, -1f, 1f);
        return MathF.Acos(dot) * 180f / MathF.PI;
    }

    public static bool IsInLayerMask(Entity entity, int mask) => (mask & (1 << entity.Layer)) != 0;

    /// <summary>The lowest layer in the mask; 0 (logged) for an empty mask.</summary>
    public static int LayerMaskToLayer(int mask)
    {
        if (mask == 0)
        {
            Log.Error("Invalid LayerMask.");
            return 0;
        }
        return System.Numerics.BitOperations.TrailingZeroCount(mask);
    }

    public static void LogElements<T>(IEnumerable<T> list)
    {
        Log.Info("Begin List");
        if (list == null) return;
        foreach (var item in list) Log.Info(item?.ToString() ?? "null");
    }
}
