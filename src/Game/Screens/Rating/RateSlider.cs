using Kiln;
using Kiln.UI;

/// <summary>Draws a rating slider as stars: star i (from 0) is lit while the value is at least i + 1.</summary>
public sealed class RateSlider : Component
{
    public List<Entity> stars = new();

    [NonCloned] Slider? _slider;
    [NonCloned] Action<float>? _onChange;

    protected override void OnFirstFrame()
    {
        _slider = Get<Slider>();
        if (_slider == null)
        {
            Log.Warning("RateSlider needs a Slider on its object");
            return;
        }
        _onChange ??= Draw;
        _slider.OnValueChanged.AddListener(_onChange);
        Draw(_slider.Value);
    }

    protected override void OnDestroyed()
    {
        if (_slider != null && _onChange != null) _slider.OnValueChanged.RemoveListener(_onChange);
    }

    public void Draw(float value)
    {
        int lit = (int)MathF.Floor(value);
        for (int i = 0; i < stars.Count; i++)
            if (stars[i] != null && !stars[i].IsDestroyed) stars[i].SetActive(i <= lit - 1);
    }
}
