using System.Numerics;
using System.Text.Json.Serialization;

/// <summary>A pickup placed on the map: its template and settings.</summary>
public sealed class PickupData
{
    /// <summary>Template name, e.g. "Pickups/PowerGate".</summary>
    public string _prefab = "";
    [JsonConverter(typeof(Vector3Json))] public Vector3 _position;
    public float _yaw;
    /// <summary>Gate operation: Add, Subtract, Multiply, Divide (gates only).</summary>
    public string? _operation;
    public int _amount;
    public string? _itemID;
    public bool _adRequired;
    public float _resetTime = 5f;
    public bool _playerPickOnly;
}
