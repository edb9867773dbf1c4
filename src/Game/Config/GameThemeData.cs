using System.Text.Json.Serialization;

/// <summary>One theme: bricks and containers, map materials and the sky.</summary>
public sealed class GameThemeData
{
    [JsonConverter(typeof(AssetRef<SO_ThemeData>))] public SO_ThemeData? _themeData;
    [JsonConverter(typeof(AssetRef<SO_ThemeMapData>))] public SO_ThemeMapData? _themeMapData;
    public SkyBoxData _skyBox = new();
    public string _name = "";
}
