using Kiln.Tweening;

namespace Kiln.Audio;

/// <summary>Volume fades for audio sources (music changes fade over 0.2 s), targeted at the source.</summary>
public static class AudioTweens
{
    public static Tween FadeTo(this AudioSource source, float volume, float duration, bool realTime = true) =>
        Tweens.To(() => source.Volume, v => source.Volume = v, volume, duration).SetTarget(source).SetUpdate(realTime);
}
