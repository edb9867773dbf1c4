namespace Kiln.Services;

/// <summary>
/// One name–value pair of an event, unboxed so that logging an event costs nothing beyond its own strings.
/// </summary>
public readonly struct AnalyticsParameter
{
    public AnalyticsParameter(string name, string? value)
    {
        Name = name ?? "";
        Kind = AnalyticsValueKind.Text;
        Text = value;
        Integer = 0;
        Real = 0;
    }

    public AnalyticsParameter(string name, long value)
    {
        Name = name ?? "";
        Kind = AnalyticsValueKind.Integer;
        Text = null;
        Integer = value;
        Real = 0;
    }

    public AnalyticsParameter(string name, double value)
    {
        Name = name ?? "";
        Kind = AnalyticsValueKind.Real;
        Text = null;
        Integer = 0;
        Real = value;
    }

    public string Name { get; }
    public AnalyticsValueKind Kind { get; }
    /// <summary>The value when <see cref="Kind"/> is text (null stands for "no value"); null for numbers.</summary>
    public string? Text { get; }
    public long Integer { get; }
    public double Real { get; }

    public override string ToString() => Kind switch
    {
        AnalyticsValueKind.Integer => Name + "=" + Integer.ToString(System.Globalization.CultureInfo.InvariantCulture),
        AnalyticsValueKind.Real => Name + "=" + Real.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        _ => Name + "=" + Text,
    };
}
