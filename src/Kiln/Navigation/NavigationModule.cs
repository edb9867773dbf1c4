namespace Kiln.Navigation;

/// <summary>Keeps the baked surfaces of one engine for the <see cref="NavMesh"/> queries.</summary>
public sealed class NavigationModule : EngineModule
{
    internal readonly List<NavSurface> Surfaces = new();

    internal static NavigationModule? For(Engine? engine) => engine?.GetModule<NavigationModule>();

    internal void Add(NavSurface s)
    {
        if (!Surfaces.Contains(s)) Surfaces.Add(s);
    }

    internal void Remove(NavSurface s) => Surfaces.Remove(s);

    protected internal override void Shutdown()
    {
        Surfaces.Clear();
    }
}
