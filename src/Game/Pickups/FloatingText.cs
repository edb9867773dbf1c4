using System.Collections;
using System.Numerics;
using Kiln;
using Kiln.Rendering;

/// <summary>
/// A short text that pops up where it is put, drifts upward and fades: a gate's "+14" over the stickman.
/// <see cref="Play"/> starts it again from the top.
/// </summary>
public sealed class FloatingText : Component
{
    public TextLabel3D? _label;
    public float _rise = 1.6f;
    public float _duration = 1.1f;
    public float _fadeTime = 0.35f;
    /// <summary>The label's size at its fullest; it pops in from a little smaller.</summary>
    public float _size = 1.1f;

    [NonCloned] Routine? _routine;
    [NonCloned] Color _color = Color.White;
    [NonCloned] Color _outline;

    public bool IsPlaying => _routine != null;
    public string Text => _label?.Text ?? "";

    protected override void OnCreate()
    {
        _label ??= Get<TextLabel3D>();
        if (_label != null) _outline = _label.OutlineColor;
    }

    /// <summary>Shows <paramref name="text"/> in <paramref name="color"/> from where the object stands now.</summary>
    public void Play(string text, Color color)
    {
        if (!Entity.ActiveSelf) Entity.SetActive(true);
        _label ??= Get<TextLabel3D>();
        if (_label == null) return;
        _label.Text = text;
        _color = color;
        if (_routine != null) StopRoutine(_routine);
        _routine = StartRoutine(Co_Float(Transform.Position));
    }

    IEnumerator Co_Float(Vector3 from)
    {
        var label = _label!;
        for (float t = 0f; t < _duration; t += Time.DeltaTime)
        {
            float k = t / _duration;
            float up = 1f - (1f - k) * (1f - k);
            Transform.Position = from + new Vector3(0f, _rise * up, 0f);
            float pop = MathF.Min(1f, t / 0.12f);
            label.Size = _size * (0.6f + 0.4f * pop + 0.15f * MathF.Sin(pop * MathF.PI));
            float alpha = Math.Clamp((_duration - t) / MathF.Max(0.01f, _fadeTime), 0f, 1f);
            label.Color = _color.WithAlpha(_color.A * alpha);
            label.OutlineColor = _outline.WithAlpha(_outline.A * alpha);
            yield return null;
        }
        _routine = null;
        Entity.SetActive(false);
    }
}
