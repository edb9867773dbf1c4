using System.Globalization;

/// <summary>
/// The texts of the whole numbers a HUD shows (clock seconds, brick counts), made once for the process and never
/// changed, so a count that ticks up every frame sets a ready string instead of formatting a new one.
/// </summary>
public static class NumberStrings
{
    /// <summary>Numbers from 0 below this come from the table; others are formatted.</summary>
    public const int Cached = 4096;

    static readonly string[] Table = Build();

    static string[] Build()
    {
        var t = new string[Cached];
        for (int i = 0; i < t.Length; i++) t[i] = i.ToString(CultureInfo.InvariantCulture);
        return t;
    }

    public static string Of(int n) => (uint)n < Cached ? Table[n] : n.ToString(CultureInfo.InvariantCulture);
}
