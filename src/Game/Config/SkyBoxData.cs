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

    public Color GetTopColor() => Parse(_topColor);
    public Color GetHorizonColor() => Parse(_horizonColor);
    public Color GetGroundColor() => Parse(_groundColor);
    public Color GetSunColor() => Parse(_sunColor);

    static Color Parse(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;
}
