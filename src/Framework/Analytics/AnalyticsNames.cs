using System.Globalization;

/// <summary>
/// The analytics naming rule: a letter, then one or more word characters (letters, digits, connectors such
/// as the underscore), so at least two characters. Checked without a regular expression so a development
/// build pays nothing per event.
/// </summary>
internal static class AnalyticsNames
{
    public static bool IsValid(string name)
    {
        if (name == null || name.Length < 2 || !char.IsAsciiLetter(name[0])) return false;
        for (int i = 1; i < name.Length; i++)
            if (!IsWordChar(name[i])) return false;
        return true;
    }

    static bool IsWordChar(char c)
    {
        if (char.IsAsciiLetterOrDigit(c) || c == '_') return true;
        if (c < 128) return false;
        switch (char.GetUnicodeCategory(c))
        {
            case UnicodeCategory.UppercaseLetter:
            case UnicodeCategory.LowercaseLetter:
            case UnicodeCategory.TitlecaseLetter:
            case UnicodeCategory.ModifierLetter:
            case UnicodeCategory.OtherLetter:
            case UnicodeCategory.NonSpacingMark:
            case UnicodeCategory.DecimalDigitNumber:
            case UnicodeCategory.ConnectorPunctuation:
                return true;
            default:
                return false;
        }
    }
}
