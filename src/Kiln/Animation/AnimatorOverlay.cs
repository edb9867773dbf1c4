namespace Kiln.Animation;

/// <summary>
/// A one-shot clip layered on top of whatever state plays (a flinch on a hit), fired by a trigger. It never
/// interrupts the state, so a bite keeps its hit moment while the biter is being hit.
/// </summary>
public sealed class AnimatorOverlay
{
    public AnimatorOverlay(string trigger, AnimationClip clip, float weight = 1f)
    {
        Trigger = trigger;
        Clip = clip;
        Weight = Math.Clamp(weight, 0f, 1f);
    }

    public string Trigger { get; }
    public AnimationClip Clip { get; }
    public float Weight { get; }

    internal int TriggerIndex = -1;
}
