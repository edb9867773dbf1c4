using Kiln;
using Kiln.Animation;

namespace Game.Tests.Animation;

/// <summary>Remembers every animation event it hears and the frame it came in.</summary>
internal sealed class EventRecorder : Component, IAnimationEventReceiver
{
    public readonly List<(string Name, int Frame)> Heard = new();

    public void OnAnimationEvent(string name) => Heard.Add((name, Time.FrameCount));

    public int Count(string name)
    {
        int n = 0;
        foreach (var h in Heard) if (h.Name == name) n++;
        return n;
    }
}
