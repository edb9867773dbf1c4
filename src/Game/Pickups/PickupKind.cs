/// <summary>What a pickup of a level file is.</summary>
public enum PickupKind
{
    Gate = 0,
    Magnet = 1,
    Speed = 2,
}
