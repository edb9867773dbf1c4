using System.Text.Json;

/// <summary>
/// The player's three switches, kept in the preferences under "USER_SETTING" as one JSON object:
/// <c>{"IsSoundOn":true,"IsVibrationOn":true,"IsMusicOn":true}</c>.
/// </summary>
public sealed class UserSettingData
{
    public bool IsSoundOn = true;
    public bool IsVibrationOn = true;
    public bool IsMusicOn = true;

    public string ToJson() =>
        "{\"IsSoundOn\":" + Text(IsSoundOn) + ",\"IsVibrationOn\":" + Text(IsVibrationOn) + ",\"IsMusicOn\":" + Text(IsMusicOn) + "}";

    static string Text(bool b) => b ? "true" : "false";

    /// <summary>
    /// Reads a stored record. A switch that is missing stays on; one written as "false"/"0" in another form is still
    /// understood. False, with the reason, when the text is not a JSON object at all or a switch holds nonsense.
    /// </summary>
    public static bool TryParse(string text, out UserSettingData setting, out string? error)
    {
        setting = new UserSettingData();
        error = null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "not a JSON object";
                return false;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                bool? value = ReadBool(p.Value);
                bool known = p.NameEquals(nameof(IsSoundOn)) || p.NameEquals(nameof(IsVibrationOn)) || p.NameEquals(nameof(IsMusicOn));
                if (!known) continue;
                if (value == null)
                {
                    error = $"'{p.Name}' is {p.Value.GetRawText()}, not a switch";
                    return false;
                }
                if (p.NameEquals(nameof(IsSoundOn))) setting.IsSoundOn = value.Value;
                else if (p.NameEquals(nameof(IsVibrationOn))) setting.IsVibrationOn = value.Value;
                else setting.IsMusicOn = value.Value;
            }
            return true;
        }
        catch (JsonException ex)
        {
            error = ex.Message;
            return false;
        }
    }

    static bool? ReadBool(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Number when v.TryGetInt32(out var i) && (i == 0 || i == 1) => i == 1,
        JsonValueKind.String when bool.TryParse(v.GetString(), out var b) => b,
        _ => null,
    };
}
