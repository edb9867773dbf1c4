using System.Text.Json.Serialization;
using Kiln;
using Kiln.Rendering;

/// <summary>A material as the data files describe it: colours and flags.</summary>
public sealed class MaterialSetting
{
    public string _name = "";
    public string _color = "#FFFFFF";
    public string? _secondaryColor;
    public string? _emission;
    public bool _unlit;

    [JsonIgnore] Material? _material;
    readonly object _gate = new();

    /// <summary>The renderer's material for this setting, made once and shared by every mesh that uses it.</summary>
    public Material GetMaterial()
    {
        lock (_gate)
        {
            if (_material != null) return _material;
            _material = new Material(string.IsNullOrEmpty(_name) ? _color : _name, GetColor())
            {
                SecondaryColor = GetSecondaryColor(),
                EmissionColor = GetEmission(),
                Unlit = _unlit,
            };
            return _material;
        }
    }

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
