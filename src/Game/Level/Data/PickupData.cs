using System.Numerics;
using System.Text.Json.Serialization;

/// <summary>
/// A pickup on the collect map: a gate (type and amount), a magnet or a speed boost, who may take it, whether
/// it asks for a rewarded ad, when it comes back, and its label (also the key that remembers the label was seen).
/// </summary>
public sealed class PickupData
{
    public PickupKind _kind;
    [JsonConverter(typeof(Vector3Json))] public Vector3 _position;
    /// <summary>Facing, degrees about the vertical axis; a gate with 0 shows its face to the camera.</summary>
    public float _yaw;
    public PowerGate.GateType _gateType;
    public int _amount;
    public string _itemID = "";
    public AbstractCollectableItem.AdRequired _adRequired;
    public bool _playerPickOnly = true;
    /// <summary>Seconds until it comes back after use; 0 for never.</summary>
    public float _resetTime;
}
