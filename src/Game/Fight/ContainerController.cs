using Kiln;

/// <summary>The egg a stickman feeds (stand-in with what the brain calls).</summary>
public sealed class ContainerController : Component
{
    public AbstractWeaponController? _finalWeapon;
    AbstractStickmanLogicController? _owner;

    public void SetUpContaienr(AbstractStickmanLogicController brain) => _owner = brain;

    public void UnboxContainer(Action onCompleted) => onCompleted();
}
