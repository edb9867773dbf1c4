/*
 * Plays a list of steps as a routine, with one list for showing and one for hiding. Show and Hide
 * of the base class lead through PlayShow or PlayHide to Run, which replaces the routine in
 * progress, and Play then walks the steps. Show and hide steps are handed to their
 * SimpleAnimObject and not waited for; only wait steps take up time.
 */
using System.Collections;
using Kiln;

namespace Farrowdale.SimpleAnimation;

/// <summary>
/// Runs other animation objects in order: show and hide steps start at once, wait steps hold the ones after
/// them. The callback of the whole sequence is the completion of its last step.
/// </summary>
public sealed class SimpleAnimSequenceRunner : SimpleAnimBase
{
    public List<SimpleAnimSequence> showSequences = new();
    public List<SimpleAnimSequence> hideSequences = new();

    [NonCloned] Routine? running;

    public List<SimpleAnimSequence> ShowSequences => showSequences;
    public List<SimpleAnimSequence> HideSequences => hideSequences;

    protected override void PlayShow(Action? onEnd, bool immediately) => Run(showSequences, onEnd, immediately);

    protected override void PlayHide(Action? onEnd, bool immediately) => Run(hideSequences, onEnd, immediately);

    void Run(List<SimpleAnimSequence> steps, Action? onEnd, bool immediately)
    {
        // The base class stops tweens only, and this class keeps a routine instead, so without
        // this stop two sequences would run interleaved.
        if (running != null) { StopRoutine(running); running = null; }
        // On an inactive entity no step is played and the end is reported at once.
        if (!Entity.ActiveInHierarchy)
        {
            onEnd?.Invoke();
            return;
        }
        running = StartRoutine(Play(steps, onEnd, immediately));
    }

    IEnumerator Play(List<SimpleAnimSequence> steps, Action? onEnd, bool immediately)
    {
        if (steps.Count == 0)
        {
            onEnd?.Invoke();
            yield break;
        }
        for (int i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            // Only the last step carries onEnd. For show A, wait 0.5, show B, A starts at 0 s and
            // B at 0.5 s, and onEnd runs when B has finished, even if A is still moving.
            var callback = i == steps.Count - 1 ? onEnd : null;
            switch (step.sequenceType)
            {
                case SimpleAnimSequence.Type.Show:
                case SimpleAnimSequence.Type.Hide:
                    if (step.targetObject == null || step.targetObject.IsDestroyed)
                    {
                        Log.Warning($"{Name}: sequence step {i} has no target object; skipped");
                        // A skipped last step still has to report the end, or the caller would not
                        // hear of it.
                        callback?.Invoke();
                        break;
                    }
                    if (step.sequenceType == SimpleAnimSequence.Type.Show) step.targetObject.Show(callback, immediately);
                    else step.targetObject.Hide(callback, immediately);
                    break;
                default:
                    // An immediate run passes over the waits, so its steps follow each other
                    // without a pause.
                    if (!immediately && step.waitDuration > 0f)
                        yield return ignoreTimeScale ? Wait.RealSeconds(step.waitDuration) : Wait.Seconds(step.waitDuration);
                    callback?.Invoke();
                    break;
            }
        }
        running = null;
    }
}
