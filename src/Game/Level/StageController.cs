using Kiln;

/// <summary>Marks a map section: collect ground gets bricks, fight ground is where dinosaurs meet, NotUse is left alone.</summary>
public sealed class StageController : Component
{
    public enum GroundType
    {
        Collect = 0,
        Fight = 1,
        NotUse = 2,
    }

    public GroundType _groundType = GroundType.Collect;

    public GroundType StageGroundType => _groundType;
}
