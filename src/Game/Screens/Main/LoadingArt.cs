using System.Numerics;
using Kiln;
using Kiln.UI;

/// <summary>
/// The loading screen's little scene in motion: the egg rocks as if something wants out, and the bricks on either
/// side bob one after another. Real time, so it moves while the game is paused; nothing is allocated per frame.
/// </summary>
public sealed class LoadingArt : Component
{
    public UiRect? _egg;
    public List<UiRect> _bricks = new();
    public float _rockDegrees = 7f;
    public float _rockSpeed = 3.2f;
    public float _bobUnits = 10f;

    [NonCloned] Vector2[] _rest = Array.Empty<Vector2>();
    [NonCloned] float _start = -1f;

    protected override void OnFirstFrame()
    {
        _rest = new Vector2[_bricks.Count];
        for (int i = 0; i < _bricks.Count; i++) _rest[i] = _bricks[i].AnchoredPosition;
        _start = Time.Realtime;
    }

    protected override void Tick()
    {
        if (_start < 0f) return;
        float t = Time.Realtime - _start;
        if (_egg != null)
        {
            // A rock that pauses now and then, as an egg about to hatch does.
            float burst = MathF.Max(0f, MathF.Sin(t * 1.3f));
            _egg.Rotation = _rockDegrees * burst * MathF.Sin(t * _rockSpeed * 4f);
            float squash = 1f + 0.025f * MathF.Sin(t * _rockSpeed * 2f);
            _egg.Transform.LocalScale = new Vector3(2f - squash, squash, 1f);
        }
        for (int i = 0; i < _bricks.Count && i < _rest.Length; i++)
        {
            float hop = MathF.Max(0f, MathF.Sin(t * 3f - i * 0.6f));
            _bricks[i].AnchoredPosition = _rest[i] - new Vector2(0f, _bobUnits * hop * hop);
        }
    }
}
