using System.Text.Json.Serialization;
using Kiln;

/// <summary>Anything a shop or gift hands out; known in saves by its asset name.</summary>
public abstract class SO_RewardableItem : IAssetLoaded, IAssetPath
{
    [JsonIgnore] public string Name { get; set; } = "";
    [JsonIgnore] public string AssetPath { get; private set; } = "";

    public virtual void OnLoaded(string path)
    {
        AssetPath = path;
        if (string.IsNullOrEmpty(Name)) Name = path[(path.LastIndexOf('/') + 1)..];
    }

    public override string ToString() => Name;
}
