using Kiln;

/// <summary>The child of every fighter that carries its range trigger and the circle drawn on the ground.</summary>
public sealed class RangeDetector : Component
{
    public Entity? _rangeVisual;

    public void ToggleVisualActive(bool isOn) => _rangeVisual?.SetActive(isOn);
}
