using System.Globalization;

namespace Kiln.Services;

/// <summary>
/// A remote-config value as the text the service holds, with conversions that never throw: a value that does
/// not convert answers false, and the caller falls back to its own default.
/// </summary>
public readonly struct RemoteConfigValue
{
    public RemoteConfigValue(string text, RemoteConfigValueSource source)
    {
        Text = text ?? "";
        Source = source;
    }

    public string Text { get; }
    public RemoteConfigValueSource Source { get; }

    public bool TryGetLong(out long value) => TryParseLong(Text, out value);
    public bool TryGetDouble(out double value) => TryParseDouble(Text, out value);
    public bool TryGetBool(out bool value) => TryParseBool(Text, out value);

    /// <summary>A whole number in invariant notation (surrounding blanks allowed).</summary>
    public static bool TryParseLong(string? text, out long value) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>A finite number in invariant notation; NaN and the infinities are refused.</summary>
    public static bool TryParseDouble(string? text, out double value)
    {
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value))
            return true;
        value = 0;
        return false;
    }

    /// <summary>"true" / "false" in any letter case, or "1" / "0" (surrounding blanks allowed).</summary>
    public static bool TryParseBool(string? text, out bool value)
    {
        var t = text.AsSpan().Trim();
        if (t.Equals("true", StringComparison.OrdinalIgnoreCase) || t.SequenceEqual("1")) { value = true; return true; }
        if (t.Equals("false", StringComparison.OrdinalIgnoreCase) || t.SequenceEqual("0")) { value = false; return true; }
        value = false;
        return false;
    }

    public override string ToString() => Text;
}
