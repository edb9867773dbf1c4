using Kiln;
using Kiln.Rendering;

/// <summary>
/// The ribbons of a speed boost. Trails are as wide as they are told, not as their object is scaled, so this
/// keeps their width in step with the object's scale: the boost's trail grows in and shrinks away with it.
/// </summary>
public sealed class SpeedTrailFx : Component
{
    public List<TrailRenderer> _trails = new();
    public List<float> _widths = new();

    /// <summary>Forgets where the trails were, so they do not streak from the pickup to the stickman.</summary>
    public void Restart()
    {
        for (int i = 0; i < _trails.Count; i++)
        {
            _trails[i].Clear();
            _trails[i].Emitting = true;
        }
    }

    protected override void LateTick()
    {
        float k = Transform.LocalScale.X;
        for (int i = 0; i < _trails.Count && i < _widths.Count; i++) _trails[i].StartWidth = _widths[i] * k;
    }
}
