namespace Kiln.Animation;

/// <summary>A component on an animated rig (the animator's entity or below it) that hears its clips' events by name.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string name);
}
