/*
 * Keeps one process-wide table of layer names and builds the bit masks that select layers, where
 * layer n is bit n. Slots without a name stay null and read back as an empty string.
 */
namespace Kiln;

/// <summary>Names of the 32 layers; the game names its own at start-up.</summary>
public static class Layers
{
    static readonly string?[] Names = new string?[32];

    static Layers()
    {
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
    }

    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;
    public const int AllMask = ~0;

    public static void SetName(int layer, string name)
    {
        lock (Names) Names[layer] = name;
    }

    public static string LayerToName(int layer) => (uint)layer < 32 ? Names[layer] ?? "" : "";

    /// <summary>Layer number of a name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        // When two layers share a name, the lowest number wins.
        lock (Names)
            for (int i = 0; i < 32; i++)
                if (Names[i] == name) return i;
        return -1;
    }

    public static int Mask(params int[] layers)
    {
        int m = 0;
        // Layers 0 and 5 give 1 | 32 = 33. Numbers must be 0 to 31, since a C# int shift uses only
        // the low five bits and 32 would select layer 0.
        foreach (var l in layers) m |= 1 << l;
        return m;
    }

    public static bool InMask(int layer, int mask) => (mask & (1 << layer)) != 0;
}
