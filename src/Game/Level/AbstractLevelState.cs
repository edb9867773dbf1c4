using Kiln;

/// <summary>A phase of the level; the level controller enters and exits it.</summary>
public abstract class AbstractLevelState : Component
{
    protected LevelController? _levelController;

    public virtual void EnterState(LevelController levelController) => _levelController = levelController;

    public virtual void ExitState() { }
}
