/// <summary>
/// Window tests run in this collection: one at a time, after every other test has finished, because
/// there is one window per process and its frames must not compete with tests beside it.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
