/// <summary>An asset that knows the resource path it was loaded from.</summary>
public interface IAssetPath
{
    string AssetPath { get; }
}
