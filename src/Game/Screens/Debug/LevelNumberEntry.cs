using System.Globalization;

/// <summary>
/// Reads what a developer typed as a level number: whole numbers from 1 to the last level number the game counts,
/// with spaces around them and a leading plus allowed. Anything else is refused with a message that says why.
/// </summary>
public static class LevelNumberEntry
{
    public const string EMPTY_TEXT = "Type a level number first";
    public const string TOO_SMALL_TEXT = "Levels start at 1";
    const int ShownCharacters = 12;

    /// <summary>The message for a level number above the last one the game counts.</summary>
    public static string TooLargeText => "Levels go up to " + UserProgressManager.MAX_LEVEL_INDEX.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>The message for a text that is not a whole number.</summary>
    public static string NotANumberText(string typed)
    {
        string shown = typed.Length > ShownCharacters ? typed[..ShownCharacters] + "…" : typed;
        return "\"" + shown + "\" is not a level number";
    }

    /// <summary>True with the level for a usable number; false with the reason otherwise.</summary>
    public static bool TryRead(string? text, out int level, out string error)
    {
        level = 0;
        error = "";
        var typed = (text ?? "").Trim();
        if (typed.Length == 0)
        {
            error = EMPTY_TEXT;
            return false;
        }
        if (!long.TryParse(typed, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
                CultureInfo.InvariantCulture, out long value))
        {
            // A long run of digits is a number, just far too big for a level.
            error = IsDigits(typed) ? TooLargeText : NotANumberText(typed);
            return false;
        }
        if (value < 1)
        {
            error = TOO_SMALL_TEXT;
            return false;
        }
        if (value > UserProgressManager.MAX_LEVEL_INDEX)
        {
            error = TooLargeText;
            return false;
        }
        level = (int)value;
        return true;
    }

    static bool IsDigits(string s)
    {
        int start = s[0] == '+' ? 1 : 0;
        if (start == s.Length) return false;
        for (int i = start; i < s.Length; i++)
            if (s[i] < '0' || s[i] > '9') return false;
        return true;
    }
}
