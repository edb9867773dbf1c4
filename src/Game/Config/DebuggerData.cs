/// <summary>Debug switches of the game configuration.</summary>
public sealed class DebuggerData
{
    public bool _isDebugOn;
}
