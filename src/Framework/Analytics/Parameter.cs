using System.Globalization;
using Kiln.Services;

/// <summary>One named value carried by an analytics event: a whole number, a real number or a text.</summary>
public sealed class Parameter
{
    readonly AnalyticsParameter value;

    public Parameter(string name, long value) { this.value = new AnalyticsParameter(name, value); }
    public Parameter(string name, double value) { this.value = new AnalyticsParameter(name, value); }
    public Parameter(string name, string value) { this.value = new AnalyticsParameter(name, value); }

    public string Name => value.Name;
    public AnalyticsValueKind Kind => value.Kind;

    /// <summary>The value boxed, for display; logging reads the unboxed form.</summary>
    public object Value => value.Kind switch
    {
        AnalyticsValueKind.Integer => value.Integer,
        AnalyticsValueKind.Real => value.Real,
        _ => value.Text ?? "",
    };

    internal AnalyticsParameter ServiceValue => value;

    public override string ToString() => value.Kind switch
    {
        AnalyticsValueKind.Integer => Name + "=" + value.Integer.ToString(CultureInfo.InvariantCulture),
        AnalyticsValueKind.Real => Name + "=" + value.Real.ToString(CultureInfo.InvariantCulture),
        _ => Name + "=" + value.Text,
    };
}
