using Kiln;

public sealed partial class LevelController
{
    [NonCloned] readonly List<AbstractCollectableItem> _pickups = new();

    /// <summary>The gates and power-ups on this level's map.</summary>
    public IReadOnlyList<AbstractCollectableItem> Pickups => _pickups;

    void CollectPickups()
    {
        _pickups.Clear();
        Entity.GetAllInChildren(_pickups, includeInactive: true);
    }

    /// <summary>A pickup that came onto the map after the level was set up.</summary>
    public void AddPickup(AbstractCollectableItem pickup)
    {
        if (!_pickups.Contains(pickup)) _pickups.Add(pickup);
    }

    public void RemovePickup(AbstractCollectableItem pickup) => _pickups.Remove(pickup);
}
