namespace Kiln.UI;

/// <summary>A list of listeners added and removed by code (button clicks). A failing listener is logged and the rest still run.</summary>
public sealed class UiEvent
{
    Action? listeners;

    public void AddListener(Action listener) => listeners += listener;
    public void RemoveListener(Action listener) => listeners -= listener;
    public void RemoveAllListeners() => listeners = null;
    public bool HasListeners => listeners != null;

    public void Invoke()
    {
        var snapshot = listeners;
        if (snapshot == null) return;
        foreach (var d in snapshot.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception ex) { Log.Exception("UI listener", ex); }
        }
    }
}
