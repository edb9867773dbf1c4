/*
 * Gives other tests a component whose lifecycle can be observed and steered: each hook first
 * writes "Label.hook" to Journal, and three of them then call an optional action.
 */
using Kiln;

namespace Kiln.Tests.Core;

/// <summary>Records every hook into a shared journal, so tests can assert the order.</summary>
public class Probe : Component
{
    /// <summary>
    /// Starts as a private list; tests assign one list to several probes to compare their order.
    /// </summary>
    public List<string> Journal = new();
    public string Label = "p";
    public Action<Probe>? OnCreateAction, OnTickAction, OnEnabledAction;

    void Note(string hook) => Journal.Add($"{Label}.{hook}");

    protected override void OnCreate() { Note("create"); OnCreateAction?.Invoke(this); }
    protected override void OnEnabled() { Note("enable"); OnEnabledAction?.Invoke(this); }
    protected override void OnFirstFrame() => Note("first");
    protected override void Tick() { Note("tick"); OnTickAction?.Invoke(this); }
    protected override void OnDisabled() => Note("disable");
    protected override void OnDestroyed() => Note("destroy");
}
