using System.Numerics;
using System.Text.Json.Serialization;

/// <summary>A piece of meat lying on the fight ground.</summary>
public sealed class MeatData
{
    [JsonConverter(typeof(Vector3Json))] public Vector3 _position;
    public int _valueHeal = 5;
}
