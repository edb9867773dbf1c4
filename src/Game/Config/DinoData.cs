using System.Text.Json.Serialization;

/// <summary>An entry of the fighters containers may hatch, and the first level it hatches on.</summary>
public sealed class DinoData
{
    [JsonConverter(typeof(AssetRef<SO_DinoData>))] public SO_DinoData? _dino;
    /// <summary>Levels before this one never hatch it, so a new fighter turns up once the game has been learnt.</summary>
    public int _fromLevel = 1;
}
