using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>Vectors in level files as short arrays [x, y, z], rounded to millimetres so rewrites stay stable.</summary>
public sealed class Vector3Json : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var v = JsonVectors.ReadFloats(ref reader, 3);
        return new Vector3(v[0], v[1], v[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteRawValue(JsonVectors.Format(value.X, value.Y, value.Z), skipInputValidation: true);
    }
}
