using Kiln;

/// <summary>The sky shown with a theme: gradient colours and the sun.</summary>
public sealed class SkyBoxData
{
    /// <summary>Name of the sky preset the renderer knows; the colours below describe it for everything else.</summary>
    public string _skyName = "Meadow";
    public string _topColor = "#5EA8E8";
    public string _horizonColor = "#CFE8F7";
    public string _groundColor = "#8FA98A";
    public string _sunColor = "#FFF4E0";
    public float _sunIntensity = 1.1f;
    public float _ambient = 0.45f;
    /// <summary>Sun direction as yaw and pitch in degrees (pitch down from the horizon).</summary>
    public float _sunYaw = 35f;
    public float _sunPitch = 55f;

    public void Check(ConfigCheck c, string at)
    {
        var d = new SkyBoxData();
        _skyName ??= d._skyName;
        _topColor ??= d._topColor;
        _horizonColor ??= d._horizonColor;
        _groundColor ??= d._groundColor;
        _sunColor ??= d._sunColor;
        _sunIntensity = c.Range(at + "._sunIntensity", _sunIntensity, 0f, 10f, d._sunIntensity);
        _ambient = c.Range(at + "._ambient", _ambient, 0f, 2f, d._ambient);
        _sunYaw = c.Range(at + "._sunYaw", _sunYaw, -360f, 360f, d._sunYaw);
        _sunPitch = c.Range(at + "._sunPitch", _sunPitch, -90f, 90f, d._sunPitch);
    }

    public Color GetTopColor() => Parse(_topColor);
    public Color GetHorizonColor() => Parse(_horizonColor);
    public Color GetGroundColor() => Parse(_groundColor);
    public Color GetSunColor() => Parse(_sunColor);

    static Color Parse(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;
}
