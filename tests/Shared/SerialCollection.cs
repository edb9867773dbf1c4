/// <summary>
/// Tests that set something the whole process shares (a static hook, a process-wide switch) run in this
/// collection: alone, after the tests that run side by side, so no other test sees what they set.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SerialCollection
{
    public const string Name = "Serial";
}
