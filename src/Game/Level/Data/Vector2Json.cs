/*
 * Reads a 2D vector by asking JsonVectors for two numbers, and writes it as text that JsonVectors
 * has already formatted.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>2D vectors in level files as [x, y].</summary>
public sealed class Vector2Json : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var v = JsonVectors.ReadFloats(ref reader, 2);
        return new Vector2(v[0], v[1]);
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
    {
        // The writer does not check raw text here, so Format must return well-formed JSON.
        writer.WriteRawValue(JsonVectors.Format(value.X, value.Y), skipInputValidation: true);
    }
}
