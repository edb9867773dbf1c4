/*
 * Finds by reflection which hooks a component type overrides and caches the answer per type as a
 * bit mask, so the lookup cost is not paid again for each component.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Kiln;

/// <summary>Which per-frame hooks a component type overrides, so the loop only calls those.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Tick = 1,
    LateTick = 2,
    PhysicsTick = 4,
    AppEvents = 8,
}

internal static class HookMaskCache
{
    static readonly ConcurrentDictionary<Type, HookMask> Cache = new();

    public static HookMask For(Type type) => Cache.GetOrAdd(type, Compute);

    static HookMask Compute(Type type)
    {
        var mask = HookMask.None;
        if (Overrides(type, "Tick")) mask |= HookMask.Tick;
        if (Overrides(type, "LateTick")) mask |= HookMask.LateTick;
        if (Overrides(type, "PhysicsTick")) mask |= HookMask.PhysicsTick;
        // The three app hooks share one bit, so overriding just one of them sets AppEvents.
        if (Overrides(type, "OnAppFocus") || Overrides(type, "OnAppPause") || Overrides(type, "OnAppQuit"))
            mask |= HookMask.AppEvents;
        return mask;
    }

    static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // The base definition must be Component's own virtual, which rules out a method that
        // merely reuses the name; the last test rules out an inherited, unchanged hook.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
