using Kiln.Rendering;

namespace Farrowdale.Quality;

/// <summary>
/// One step of the device ladder: from <see cref="MinMemoryMB"/> of graphics memory a device starts at
/// <see cref="QualityLevel"/>, which it keeps while it reaches <see cref="MinTargetFps"/>.
/// </summary>
public struct QualityTier
{
    public int MinMemoryMB;
    public int MinTargetFps;
    public QualityLevel QualityLevel;

    public QualityTier(int minMemoryMB, QualityLevel qualityLevel, int minTargetFps)
    {
        MinMemoryMB = minMemoryMB;
        QualityLevel = qualityLevel;
        MinTargetFps = minTargetFps;
    }

    public override readonly string ToString() => $"{MinMemoryMB} MB -> {QualityLevel} at {MinTargetFps} fps";
}
