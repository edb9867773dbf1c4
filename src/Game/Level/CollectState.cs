/// <summary>The timed collect phase: every stickman may move and pick up bricks.</summary>
public sealed class CollectState : AbstractLevelState
{
    public override void EnterState(LevelController levelController)
    {
        base.EnterState(levelController);
        var brains = levelController.StickmansInLevel;
        for (int i = 0; i < brains.Count; i++) brains[i].StartCollect();
    }
}
