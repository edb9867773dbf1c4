using System.Text.Json;
using Kiln;

/// <summary>Base of every saved record: plain public fields, written by name.</summary>
public abstract class JsonSaveData
{
    public virtual void Init() { }

    public virtual string ToJson() => JsonSerializer.Serialize(this, GetType(), Assets.Json);
}
