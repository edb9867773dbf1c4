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
}
