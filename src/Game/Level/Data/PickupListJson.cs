using System.Text.Json;
using System.Text.Json.Serialization;
using Kiln;

/// <summary>
/// The pickups of a level file, read one entry at a time: an entry that cannot be read is reported and left
/// out, and the level still plays with the rest.
/// </summary>
public sealed class PickupListJson : JsonConverter<List<PickupData>>
{
    // "_pickups": null reads as no pickups, never as a missing list.
    public override bool HandleNull => true;

    public override List<PickupData> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var list = new List<PickupData>();
        using var doc = JsonDocument.ParseValue(ref reader);
        var root = doc.RootElement;
        if (root.ValueKind == JsonValueKind.Null) return list;
        if (root.ValueKind != JsonValueKind.Array)
        {
            Log.Warning($"Level file: \"_pickups\" is {root.ValueKind}, not a list; the level has no pickups");
            return list;
        }
        int i = 0;
        foreach (var entry in root.EnumerateArray())
        {
            i++;
            if (entry.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Level file: pickup {i} is {entry.ValueKind}, not an object; left out");
                continue;
            }
            try
            {
                var p = entry.Deserialize<PickupData>(options);
                if (p != null) list.Add(p);
            }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
            {
                Log.Warning($"Level file: pickup {i} cannot be read ({ex.Message}); left out");
            }
        }
        return list;
    }

    public override void Write(Utf8JsonWriter writer, List<PickupData> value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var p in value) JsonSerializer.Serialize(writer, p, options);
        writer.WriteEndArray();
    }
}
