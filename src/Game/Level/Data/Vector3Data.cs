/*
 * Wraps a Vector3 so that list elements such as brick holder positions carry their own converter,
 * which an attribute on the list property could not give them. The nested converter passes both
 * directions to Vector3Json, so wrapped and plain vectors share one text form.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>A position in a level file, written as [x, y, z].</summary>
[JsonConverter(typeof(Vector3DataJson))]
public struct Vector3Data
{
    public Vector3 Value;

    public Vector3Data(Vector3 value) { Value = value; }

    public static implicit operator Vector3(Vector3Data d) => d.Value;
    /// <summary>
    /// Lets code add a plain Vector3 straight to a list of these.
    /// </summary>
    public static implicit operator Vector3Data(Vector3 v) => new(v);

    public sealed class Vector3DataJson : JsonConverter<Vector3Data>
    {
        static readonly Vector3Json Inner = new();

        public override Vector3Data Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            new(Inner.Read(ref reader, typeof(Vector3), options));

        public override void Write(Utf8JsonWriter writer, Vector3Data value, JsonSerializerOptions options) =>
            Inner.Write(writer, value.Value, options);
    }
}
