/*
 * Turns a resource path in JSON into a loaded item and writes an item back as its path. Read
 * handles the token type and passes the text to Load, which picks the concrete asset type from the
 * folder prefix. Load is static, so a path can be resolved without a JSON reader.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Kiln;

/// <summary>
/// Reads a reference to any rewardable item; its folder says what it is, so it loads as the same
/// instance the shop and the saves see.
/// </summary>
public sealed class RewardableItemRef : JsonConverter<SO_RewardableItem>
{
    public const string SKIN_FOLDER = "Inventory/SkinData/";
    public const string COLOR_FOLDER = "Inventory/ColorData/";
    public const string DINO_FOLDER = "Inventory/DinoData/";
    public const string CURRENCY_FOLDER = "Inventory/Currency/";

    /// <summary>
    /// Without this the serializer deals with null itself and the null branches in Read and Write
    /// are not reached.
    /// </summary>
    public override bool HandleNull => true;

    public override SO_RewardableItem? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.String) throw new JsonException("expected the resource path of an item");
        return Load(reader.GetString() ?? "");
    }

    public static SO_RewardableItem? Load(string path)
    {
        // The match is case-sensitive and includes the trailing slash, so "inventory/SkinData/x"
        // matches no folder.
        if (path.StartsWith(SKIN_FOLDER, StringComparison.Ordinal)) return Assets.Load<SO_StickmanData>(path);
        if (path.StartsWith(COLOR_FOLDER, StringComparison.Ordinal)) return Assets.Load<SO_ColorData>(path);
        if (path.StartsWith(DINO_FOLDER, StringComparison.Ordinal)) return Assets.Load<SO_DinoData>(path);
        if (path.StartsWith(CURRENCY_FOLDER, StringComparison.Ordinal)) return Assets.Load<SO_Currency>(path);
        // An empty path quietly means no item.
        if (path.Length > 0) Log.Error($"'{path}' is not in an item folder; the reference is left empty");
        return null;
    }

    public override void Write(Utf8JsonWriter writer, SO_RewardableItem? value, JsonSerializerOptions options)
    {
        if (value == null) writer.WriteNullValue();
        else writer.WriteStringValue(value.AssetPath);
    }
}
