namespace Kiln.Navigation;

/// <summary>Keeps the baked surfaces of one engine for the <see cref="NavMesh"/> queries.</summary>
public sealed class NavigationModule : EngineModule
{
    internal readonly List<NavSurface> Surfaces = new();

    [ThreadStatic] static Engine? cachedEngine;
    [ThreadStatic] static NavigationModule? cachedModule;

    internal static NavigationModule? For(Engine? engine)
    {
        if (engine == null) return null;
        if (ReferenceEquals(cachedEngine, engine) && cachedModule != null) return cachedModule;
        cachedModule = engine.GetModule<NavigationModule>();
        cachedEngine = engine;
        return cachedModule;
    }

    internal void Add(NavSurface s)
    {
        if (!Surfaces.Contains(s)) Surfaces.Add(s);
    }

    internal void Remove(NavSurface s) => Surfaces.Remove(s);

    protected internal override void Shutdown()
    {
        Surfaces.Clear();
        if (ReferenceEquals(cachedModule, this)) { cachedModule = null; cachedEngine = null; }
    }
}
