using Kiln;

/// <summary>A material as the data files describe it: colours and flags.</summary>
public sealed class MaterialSetting
{
    public string _name = "";
    public string _color = "#FFFFFF";
    public string? _secondaryColor;
    public string? _emission;
    public bool _unlit;

    public Color GetColor() => Parse(_color, Color.White);

    public Color GetSecondaryColor() => Parse(_secondaryColor, GetColor());

    public Color GetEmission() => Parse(_emission, Color.Black);

    Color Parse(string? hex, Color fallback)
    {
        if (string.IsNullOrEmpty(hex)) return fallback;
        if (Color.TryParseHex(hex, out var c)) return c;
        Log.Warning($"Material '{_name}': '{hex}' is not a colour; using {fallback}");
        return fallback;
    }
}
