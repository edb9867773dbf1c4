namespace Kiln.Rendering;

/// <summary>Graphic quality tiers, lowest first (the numbers are the saved values).</summary>
public enum QualityLevel
{
    VeryLow = 0,
    Low = 1,
    Medium = 2,
    High = 3,
}
