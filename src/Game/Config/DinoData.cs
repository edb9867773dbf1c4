using System.Text.Json.Serialization;

/// <summary>An entry of the dinosaurs containers may hatch.</summary>
public sealed class DinoData
{
    [JsonConverter(typeof(AssetRef<SO_DinoData>))] public SO_DinoData? _dino;
}
