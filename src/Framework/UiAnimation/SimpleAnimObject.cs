/*
 * Fans a show or hide call out to the SimpleAnimBase components found on the same entity. The list
 * is gathered once, by OnCreate or by the first call that needs it, whichever comes first, so
 * components added after that lookup are not played. The flag hasShown remembers the direction
 * last asked for.
 */
using Kiln;

namespace Farrowdale.SimpleAnimation;

/// <summary>
/// The handle other code animates a UI object through: runs every enabled animation component of its own
/// object together. The end callback runs once per enabled component.
/// </summary>
public sealed class SimpleAnimObject : Component
{
    [NonCloned] SimpleAnimBase[] simpleAnim = Array.Empty<SimpleAnimBase>();
    [NonCloned] bool checkInit;
    public float timeDuration;
    [NonCloned] bool hasShown;

    public bool HasShown => hasShown;

    protected override void OnCreate() => Initialize();

    public void Initialize()
    {
        if (checkInit) return;
        checkInit = true;
        simpleAnim = Entity.GetAll<SimpleAnimBase>().ToArray();
    }

    public void Show(bool immediately) => Show(null, immediately);
    public void Hide(bool immediately) => Hide(null, immediately);

    public void Show(Action? onEndShow, bool immediately)
    {
        Initialize();
        // With nothing to play the callback still runs, so a caller waiting for the end is not
        // left hanging.
        if (simpleAnim.Length == 0)
        {
            Log.Error(Name + " Show failed, there is no Simple Anim component");
            onEndShow?.Invoke();
        }
        else
        {
            // The cached list can hold components disabled or destroyed since the lookup, hence
            // the check on every call. Two enabled ones run onEndShow twice.
            foreach (var a in simpleAnim)
                if (a.Enabled && !a.IsDestroyed) a.Show(onEndShow, immediately);
        }
        // Set as soon as the show has been started, not when its tweens end.
        hasShown = true;
    }

    public void Hide(Action? onEndHide, bool immediately)
    {
        Initialize();
        if (simpleAnim.Length == 0)
        {
            Log.Error(Name + " Hide failed, there is no Simple Anim component");
            onEndHide?.Invoke();
        }
        else
        {
            foreach (var a in simpleAnim)
                if (a.Enabled && !a.IsDestroyed) a.Hide(onEndHide, immediately);
        }
        hasShown = false;
    }

    /// <summary>The first animation component, or null (logged).</summary>
    public SimpleAnimBase? GetAnimBase()
    {
        Initialize();
        if (simpleAnim.Length > 0) return simpleAnim[0];
        Log.Error("This SimpleAnimObject does not have any SimpleAnimBase component");
        return null;
    }

    /// <summary>
    /// Stands for the first component alone: with several, the others keep their own durations.
    /// </summary>
    public float TimeDuration
    {
        get
        {
            Initialize();
            if (simpleAnim.Length == 0) throw new NullReferenceException("SimpleObject has no SimpleAnimBase");
            return simpleAnim[0].timeDuration;
        }
        set
        {
            Initialize();
            if (simpleAnim.Length > 0) simpleAnim[0].timeDuration = value;
        }
    }
}
