using System.Globalization;

/// <summary>Levels <see cref="From"/> to <see cref="To"/>, both played; written "A-B" on the command line.</summary>
public readonly record struct LevelRange(int From, int To)
{
    /// <summary>Reads "A-B" (or a single "A") with 1 ≤ A ≤ B; false for anything else.</summary>
    public static bool TryParse(string? text, out LevelRange range)
    {
        range = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var parts = text.Split('-');
        if (parts.Length is < 1 or > 2) return false;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int from)) return false;
        int to = from;
        if (parts.Length == 2 && !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out to)) return false;
        if (from < 1 || to < from) return false;
        range = new LevelRange(from, to);
        return true;
    }

    public override string ToString() => From.ToString(CultureInfo.InvariantCulture) + "-" + To.ToString(CultureInfo.InvariantCulture);
}
