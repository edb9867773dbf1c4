using System.Runtime.CompilerServices;
using Kiln.Hosting;

namespace Game.Tests;

/// <summary>
/// The game's process-wide content (registered templates, layer names, the configuration assets) is set up
/// once before any test runs, as the app does at start, instead of by whichever tests happen to start
/// together: two first loads side by side could each publish their own copy.
/// </summary>
static class TestGameContent
{
#pragma warning disable CA2255 // a test assembly is this initializer's only user
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Load()
    {
        using var host = new HeadlessHost();
        GameBoot.Setup(host.Engine, GameLaunch.Default);
        _ = SO_GameGlobalParameters.Instance;
        _ = SO_ShopRewardData.Instance;
        _ = SO_GlobalPrefab.Instance;
        _ = SO_GameSoundData.Instance;
    }
}
