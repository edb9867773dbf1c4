using Kiln;
using Kiln.Hosting;

/// <summary>Wires the game into an engine: scenes, resources, the first screen.</summary>
public static class GameSetup
{
    /// <summary>Scene the game opens with, or null while no screen exists yet.</summary>
    public static string? FirstScene => null;

    public static void Configure(Engine engine, CommandLine options)
    {
        Layers.SetName(Layers.UI, "UI");
        FighterTemplates.Register();
    }
}
