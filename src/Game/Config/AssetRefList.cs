/*
 * Turns a JSON array of resource paths into loaded assets, and such a list back into paths. Order
 * and duplicates are kept, but a dropped entry shifts those after it: a good path, one that does
 * not load and another good one give two items, the last at index 1.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Kiln;

/// <summary>A list of asset references by resource path; entries that do not load are dropped (and logged).</summary>
public sealed class AssetRefList<T> : JsonConverter<List<T>> where T : class
{
    public override List<T>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var list = new List<T>();
        if (reader.TokenType == JsonTokenType.Null) return list;
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"expected a list of {typeof(T).Name} paths");
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // A null or number inside the array throws, whereas an empty string is just skipped.
            if (reader.TokenType != JsonTokenType.String) throw new JsonException($"expected the resource path of a {typeof(T).Name}");
            var path = reader.GetString();
            if (string.IsNullOrEmpty(path)) continue;
            var item = Assets.Load<T>(path);
            if (item != null) list.Add(item);
        }
        return list;
    }

    public override void Write(Utf8JsonWriter writer, List<T> value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        // Items without an asset path interface are left out, so the written array can be shorter
        // than the list.
        foreach (var v in value)
            if (v is IAssetPath named) writer.WriteStringValue(named.AssetPath);
        writer.WriteEndArray();
    }
}
