using System.Text.Json;
using System.Text.Json.Serialization;
using Kiln;

/// <summary>
/// Reads a field that names another asset by resource path ("Inventory/SkinData/Character_0") and loads
/// it. A name that does not load leaves the field null; the loader has already logged why.
/// </summary>
public sealed class AssetRef<T> : JsonConverter<T> where T : class
{
    public override bool HandleNull => true;

    public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.String)
            throw new JsonException($"expected the resource path of a {typeof(T).Name}");
        var path = reader.GetString();
        return string.IsNullOrEmpty(path) ? null : Assets.Load<T>(path);
    }

    public override void Write(Utf8JsonWriter writer, T? value, JsonSerializerOptions options)
    {
        if (value is IAssetPath named && !string.IsNullOrEmpty(named.AssetPath)) writer.WriteStringValue(named.AssetPath);
        else writer.WriteNullValue();
    }
}
