/// <summary>Before the start: nobody moves.</summary>
public sealed class PrepareState : AbstractLevelState
{
    public override void EnterState(LevelController levelController)
    {
        base.EnterState(levelController);
        var brains = levelController.StickmansInLevel;
        // Reaches just the brains listed at this moment; one added to the list later is not
        // switched off here.
        for (int i = 0; i < brains.Count; i++) brains[i].SetActive(false);
    }
}
