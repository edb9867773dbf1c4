using System.Numerics;
using System.Text.Json.Serialization;

/// <summary>A stickman's starting marker, with an optional preset skin and colour (resource paths).</summary>
public sealed class StickmanSlotData
{
    [JsonConverter(typeof(Vector3Json))] public Vector3 _position;
    /// <summary>Facing, degrees about the vertical axis (0 looks along +z).</summary>
    public float _yaw;
    public string? _skin;
    public string? _color;
    /// <summary>An inactive marker leaves its slot unused.</summary>
    public bool _active = true;
}
