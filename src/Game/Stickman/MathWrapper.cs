using System.Globalization;
using System.Numerics;
using Kiln;

/// <summary>Small maths the gameplay code shares: points on a disk, the nearest point, short amounts.</summary>
public static class MathWrapper
{
    /// <summary>A uniformly random point of the horizontal disk of <paramref name="radius"/> around <paramref name="startPos"/>.</summary>
    public static Vector3 GetRandomCircleRadiousPosition(Vector3 startPos, float radius)
    {
        var uv = Rng.InsideUnitCircle();
        return new Vector3(startPos.X + uv.X * radius, startPos.Y, startPos.Z + uv.Y * radius);
    }

    /// <summary>The option nearest to <paramref name="origon"/> (the first one on ties), or the origin itself when there is none.</summary>
    public static Vector3 FindClosetPosition(Vector3 origon, List<Vector3> availableOptions)
    {
        if (availableOptions == null || availableOptions.Count == 0) return origon;
        var best = availableOptions[0];
        float bestDist = Vector3.DistanceSquared(origon, best);
        for (int i = 1; i < availableOptions.Count; i++)
        {
            float d = Vector3.DistanceSquared(origon, availableOptions[i]);
            if (d < bestDist) { bestDist = d; best = availableOptions[i]; }
        }
        return best;
    }

    /// <summary>"999", "1.00k", "12.3k", "250k", "2.50M", "1.00B".</summary>
    public static string GetConvertedCurrencyToStringValue(float value)
    {
        double v = value;
        string suffix;
        if (v >= 1_000_000_000d) { v /= 1_000_000_000d; suffix = "B"; }
        else if (v >= 1_000_000d) { v /= 1_000_000d; suffix = "M"; }
        else if (v >= 1_000d) { v /= 1_000d; suffix = "k"; }
        else return Math.Round(v, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture);
        string pattern = v >= 100 ? "0" : v >= 10 ? "0.0" : "0.00";
        return v.ToString(pattern, CultureInfo.InvariantCulture) + suffix;
    }
}
