namespace Farrowdale.AnalyticsManagerNS;

/// <summary>The event-name formats of a level's start, win and loss; "{0}" stands for the level number.</summary>
public sealed record LevelFunnelNames(string StartFormat, string WinFormat, string LossFormat)
{
    /// <summary>The level number in <paramref name="eventName"/> when it has the shape of <paramref name="format"/>.</summary>
    public static bool TryMatch(string format, string eventName, out int level)
    {
        level = 0;
        int at = format.IndexOf("{0}", StringComparison.Ordinal);
        if (at < 0) return false;
        var prefix = format.AsSpan(0, at);
        var suffix = format.AsSpan(at + 3);
        var name = eventName.AsSpan();
        if (name.Length <= prefix.Length + suffix.Length || !name.StartsWith(prefix, StringComparison.Ordinal) || !name.EndsWith(suffix, StringComparison.Ordinal))
            return false;
        var middle = name[prefix.Length..(name.Length - suffix.Length)];
        foreach (var c in middle) if (!char.IsAsciiDigit(c)) return false;
        return int.TryParse(middle, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out level);
    }
}
