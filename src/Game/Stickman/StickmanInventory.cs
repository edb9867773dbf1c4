using Kiln;

/// <summary>The bricks a stickman carries (stand-in until the inventory and brick stack arrive).</summary>
public sealed class StickmanInventory : Component
{
    public bool _canCollectItem;
    int _bricks;
    ContainerController? _manualContainer;

    public event Action? OnEnableTutor;

    public int GetNumberOfBricksLeft() => _bricks;
    public void AddBrickManually(int amount) => _bricks = Math.Max(0, _bricks + amount);
    public void DropAllBrick() => _bricks = 0;
    public void SetInventoryCollectSizeIncrease(float multiplyAmount) { }
    public void SetManualContainerTarget(ContainerController container) => _manualContainer = container;
    public ContainerController? ManualContainer => _manualContainer;
    internal void RaiseEnableTutor() => OnEnableTutor?.Invoke();
}
