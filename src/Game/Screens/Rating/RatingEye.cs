using System.Numerics;
using Kiln;
using Kiln.UI;

/// <summary>
/// One of the rating prompt's eyes. Its "direction" (the slider's value, 1 to 5) moves the pupil from the
/// left (1) to the right (5) and opens the eye from a droopy lid (low ratings) to a wide, happy look.
/// </summary>
public sealed class RatingEye : Component
{
    public const string DIRECTION = "direction";
    public const float MIN = 1f, MAX = 5f;

    public UiRect? _pupil;
    public UiRect? _lid;
    /// <summary>How far the pupil travels each way from the middle, in canvas units.</summary>
    public float _reach = 34f;
    /// <summary>Height of the eye; the lid covers up to half of it.</summary>
    public float _height = 180f;
    /// <summary>The lid's slant, mirrored for the right eye.</summary>
    public float _tilt = 14f;

    [NonCloned] float _direction = MAX;
    [NonCloned] float _shown = MAX;

    public float Direction => _direction;

    public void SetFloat(string name, float value)
    {
        if (name != DIRECTION) return;
        _direction = Math.Clamp(value, MIN, MAX);
    }

    public float GetFloat(string name) => name == DIRECTION ? _direction : 0f;

    protected override void OnFirstFrame()
    {
        _shown = _direction;
        Pose();
    }

    protected override void Tick()
    {
        if (_shown == _direction) return;
        // Eased towards the value, in real time: the prompt may show over a paused game.
        float k = 1f - MathF.Exp(-14f * Time.UnscaledDeltaTime);
        _shown += (_direction - _shown) * k;
        if (MathF.Abs(_shown - _direction) < 0.001f) _shown = _direction;
        Pose();
    }

    void Pose()
    {
        float t = (_shown - MIN) / (MAX - MIN);
        if (_pupil != null) _pupil.AnchoredPosition = new Vector2((t * 2f - 1f) * _reach, (1f - t) * 18f);
        if (_lid != null)
        {
            float cover = (1f - t) * 0.5f * _height;
            _lid.SizeDelta = new Vector2(_lid.SizeDelta.X, Math.Max(0f, cover));
            _lid.Rotation = _tilt * (1f - t);
        }
    }
}
