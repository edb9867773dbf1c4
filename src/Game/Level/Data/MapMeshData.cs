using System.Numerics;
using System.Text.Json.Serialization;

/// <summary>
/// One named mesh of a map section. The name decides how the theme paints it (ground, fence, wall,
/// border); obstacles keep their own colour.
/// </summary>
public sealed class MapMeshData
{
    public string _name = "Mesh";
    public MapMeshShape _shape = MapMeshShape.Box;
    [JsonConverter(typeof(Vector3Json))] public Vector3 _position;
    /// <summary>Euler angles in degrees.</summary>
    [JsonConverter(typeof(Vector3Json))] public Vector3 _rotation;
    [JsonConverter(typeof(Vector3Json))] public Vector3 _scale = Vector3.One;
    [JsonConverter(typeof(Vector3Json))] public Vector3 _size = Vector3.One;
    public float _radius = 0.5f;
    public float _height = 1f;
    public List<Vector2Data> _outline = new();
    public string? _color;
    public int _layer;
    /// <summary>Whether the mesh collides (a mesh collider of its own shape).</summary>
    public bool _collider = true;
    /// <summary>Whether the mesh is drawn; the tall invisible fence colliders are not.</summary>
    public bool _renderer = true;
    /// <summary>Obstacles whose top carries bricks.</summary>
    public bool _carriesBricks;
    [JsonConverter(typeof(Vector2Json))] public Vector2 _brickDistance = new(2f, 2f);
    /// <summary>Brick holders on this obstacle's top, relative to the level root; written by the authoring tool.</summary>
    public List<Vector3Data> _brickHolders = new();
}
