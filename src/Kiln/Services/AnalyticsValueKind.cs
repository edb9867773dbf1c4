namespace Kiln.Services;

/// <summary>Which of its fields an <see cref="AnalyticsParameter"/> carries.</summary>
public enum AnalyticsValueKind : byte
{
    Text,
    Integer,
    Real,
}
