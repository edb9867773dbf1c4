using System.Numerics;
using Kiln;
using Kiln.UI;

/// <summary>
/// Scrolls a tiled background pattern upwards for ever: the tiles under <see cref="_pattern"/> move with the
/// offset <see cref="_rectPattern"/>.Y (in tiles) and wrap round, so the pattern never runs out.
/// </summary>
public sealed class UIPatternScroll : Component
{
    public UiRect? _pattern;
    /// <summary>The pattern's offset in tiles; Y grows by the speed every second.</summary>
    public Rect _rectPattern;
    public float _speed = 0.08f;
    /// <summary>Height of one tile in canvas units.</summary>
    public float _tile = 240f;

    protected override void Tick()
    {
        if (_pattern == null) return;
        float y = _rectPattern.Y + Time.UnscaledDeltaTime * _speed;
        y -= MathF.Floor(y);
        _rectPattern = _rectPattern with { Y = y };
        // One tile of slack above, so the wrap is never seen.
        _pattern.AnchoredPosition = new Vector2(_rectPattern.X * _tile, -y * _tile);
    }
}
