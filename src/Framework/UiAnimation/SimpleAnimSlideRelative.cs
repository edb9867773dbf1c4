using System.Numerics;

namespace Farrowdale.SimpleAnimation;

/// <summary>A slide whose positions count from where the object starts (<see cref="MoveType.Relative"/>) or stand as given.</summary>
public sealed class SimpleAnimSlideRelative : SimpleAnimSlide
{
    public enum MoveType { LocalPosition = 0, Relative = 1 }

    public Vector2 initialPos;
    public MoveType moveType = MoveType.Relative;

    protected override void OnInitialize()
    {
        base.OnInitialize();
        initialPos = Position;
    }

    protected override Vector2 Final(Vector2 p) => moveType == MoveType.Relative ? initialPos + p : p;
}
