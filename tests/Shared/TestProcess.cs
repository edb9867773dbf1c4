using System.Runtime.CompilerServices;
using Kiln;

/// <summary>What the whole test process sets once, before any test runs, instead of each test setting it again.</summary>
static class TestProcess
{
#pragma warning disable CA2255 // a test assembly is this initializer's only user
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Start()
    {
        // Tests read the log through listeners; echoing every line to the console only slows parallel runs down.
        Log.ConsoleLevel = LogLevel.Error;
    }
}
