/*
 * Keeps listeners in one multicast delegate and calls them in the order added, logging exceptions
 * so later listeners still run.
 */
namespace Kiln.UI;

/// <summary>Listeners that get a value (slider values, toggle states).</summary>
public sealed class UiValueEvent<T>
{
    Action<T>? listeners;

    public void AddListener(Action<T> listener) => listeners += listener;
    public void RemoveListener(Action<T> listener) => listeners -= listener;
    public void RemoveAllListeners() => listeners = null;
    public bool HasListeners => listeners != null;

    public void Invoke(T value)
    {
        // Delegates are immutable, so listeners added or removed during the loop only count from
        // the next Invoke.
        var snapshot = listeners;
        if (snapshot == null) return;
        foreach (var d in snapshot.GetInvocationList())
        {
            try { ((Action<T>)d)(value); }
            catch (Exception ex) { Log.Exception("UI listener", ex); }
        }
    }
}
