using System.Collections.Concurrent;
using Kiln;
using Kiln.Rendering;

/// <summary>One shared material per colour, so every rock of a colour draws with the same material.</summary>
public sealed class ConcurrentMaterialCache
{
    readonly ConcurrentDictionary<string, Material> _byHex = new(StringComparer.OrdinalIgnoreCase);

    public Material Get(string hex) => _byHex.GetOrAdd(hex, static h =>
    {
        if (!Color.TryParseHex(h, out var c))
        {
            Log.Warning($"Map colour '{h}' is not a colour; using white");
            c = Color.White;
        }
        return new Material("Map " + h, c);
    });
}
