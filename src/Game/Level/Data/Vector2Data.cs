/*
 * Wraps a Vector2 so that list elements such as outline points carry their own converter: a
 * converter attribute on a list property must handle the list itself, not its elements. The nested
 * converter passes both directions to Vector2Json, which keeps one text form for both types.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>A 2D point in a level file, written as [x, y].</summary>
[JsonConverter(typeof(Vector2DataJson))]
public struct Vector2Data
{
    public Vector2 Value;

    public Vector2Data(Vector2 value) { Value = value; }
    public Vector2Data(float x, float y) { Value = new Vector2(x, y); }

    public static implicit operator Vector2(Vector2Data d) => d.Value;

    public sealed class Vector2DataJson : JsonConverter<Vector2Data>
    {
        /// <summary>
        /// Holds no state, so one instance can serve each read and write.
        /// </summary>
        static readonly Vector2Json Inner = new();

        public override Vector2Data Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            new(Inner.Read(ref reader, typeof(Vector2), options));

        public override void Write(Utf8JsonWriter writer, Vector2Data value, JsonSerializerOptions options) =>
            Inner.Write(writer, value.Value, options);
    }
}
