using System.Globalization;

/// <summary>
/// The short amount text of the counters ("999", "1.20k", "45.6k", "2.50M"), written into a buffer without
/// allocating; the same text as <see cref="MathWrapper.GetConvertedCurrencyToStringValue"/>.
/// </summary>
public static class CompactAmountText
{
    public const int MaxLength = 32;

    /// <summary>Writes the text of <paramref name="value"/> into <paramref name="dest"/> (at least <see cref="MaxLength"/>); returns its length.</summary>
    public static int Format(float value, Span<char> dest)
    {
        double v = value;
        char suffix;
        if (v >= 1_000_000_000d) { v /= 1_000_000_000d; suffix = 'B'; }
        else if (v >= 1_000_000d) { v /= 1_000_000d; suffix = 'M'; }
        else if (v >= 1_000d) { v /= 1_000d; suffix = 'k'; }
        else
        {
            Math.Round(v, MidpointRounding.ToEven).TryFormat(dest, out int whole, "0", CultureInfo.InvariantCulture);
            return whole;
        }
        var pattern = v >= 100 ? "0" : v >= 10 ? "0.0" : "0.00";
        v.TryFormat(dest, out int n, pattern, CultureInfo.InvariantCulture);
        dest[n++] = suffix;
        return n;
    }

    /// <summary>The text of <paramref name="value"/>, from <paramref name="cache"/> when it was shown before.</summary>
    public static string Get(float value, TextCache cache)
    {
        Span<char> buffer = stackalloc char[MaxLength];
        int n = Format(value, buffer);
        return cache.Get(buffer[..n]);
    }
}
