using System.Numerics;
using System.Text.Json.Serialization;

/// <summary>A map section: its ground type and the meshes below it.</summary>
public sealed class MapSectionData
{
    public string _name = "Section";
    public StageController.GroundType _groundType = StageController.GroundType.Collect;
    [JsonConverter(typeof(Vector3Json))] public Vector3 _position;
    public int _layer;
    public List<MapMeshData> _meshes = new();
}
