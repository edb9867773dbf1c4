using Kiln;

/// <summary>A brick on the map. The level only needs to know whether it may be picked up.</summary>
public class BrickController : Component
{
    public bool _isReadyToPick = true;

    public bool IsReadyToPick => _isReadyToPick;
}
