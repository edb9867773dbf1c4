namespace Kiln.Services.Local;

/// <summary>A range of seconds (or of any other amount) the demo network draws from.</summary>
public sealed class DemoAdRange
{
    public float Min;
    public float Max;

    public DemoAdRange() { }
    public DemoAdRange(float min, float max) { Min = min; Max = max; }

    public DemoAdRange Clone() => new(Min, Max);
    public override string ToString() => $"{Min}-{Max}";
}
