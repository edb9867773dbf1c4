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

    [NonCloned] bool _playing;
    [NonCloned] float _time;
    [NonCloned] Vector3 _from;
    [NonCloned] Color _color = Color.White;
    [NonCloned] Color _outline;

    public bool IsPlaying => _playing;
    public string Text => _label?.Text ?? "";

    protected override void OnCreate()
    {
        _label ??= Get<TextLabel3D>();
        if (_label != null) _outline = _label.OutlineColor;
    }

    /// <summary>Shows <paramref name="text"/> in <paramref name="color"/> from where the object stands now.</summary>
    public void Play(string text, Color color)
    {
        _label ??= Get<TextLabel3D>();
        if (_label == null) return;
        _label.Text = text;
        Begin(color);
    }

    /// <summary>Shows a number ("+14" for a gain) without making a string.</summary>
    public void PlayNumber(int value, Color color)
    {
        _label ??= Get<TextLabel3D>();
        if (_label == null) return;
        _label.SetNumber(value, plusSign: true);
        Begin(color);
    }

    void Begin(Color color)
    {
        if (!Entity.ActiveSelf) Entity.SetActive(true);
        _color = color;
        _from = Transform.Position;
        _time = 0f;
        _playing = true;
        Show(0f);
    }

    protected override void Tick()
    {
        if (!_playing) return;
        _time += Time.DeltaTime;
        if (_time >= _duration)
        {
            _playing = false;
            Entity.SetActive(false);
            return;
        }
        Show(_time);
    }

    // Switched off mid-flight, it starts from the top next time.
    protected override void OnDisabled() => _playing = false;

    void Show(float t)
    {
        var label = _label!;
        float k = t / _duration;
        float up = 1f - (1f - k) * (1f - k);
        Transform.Position = _from + new Vector3(0f, _rise * up, 0f);
        float pop = MathF.Min(1f, t / 0.12f);
        label.Size = _size * (0.6f + 0.4f * pop + 0.15f * MathF.Sin(pop * MathF.PI));
        float alpha = Math.Clamp((_duration - t) / MathF.Max(0.01f, _fadeTime), 0f, 1f);
        label.Color = _color.WithAlpha(_color.A * alpha);
        label.OutlineColor = _outline.WithAlpha(_outline.A * alpha);
    }
}
