using System.Numerics;
using Kiln;
using Kiln.UI;

/// <summary>
/// One row of the leaderboard: a stickman's colour, its rank and its score (bricks carried plus bricks in its egg).
/// Rows glide to their slot; a hidden row slides off to the right.
/// </summary>
public sealed class LeaderBoardRankUI : Component
{
    /// <summary>How fast a row glides to its slot (per second, exponential).</summary>
    public const float GLIDE_RATE = 14f;

    public UiRect? _rectTransform;
    public Image? _iconStickman;
    public Image? _backGround;
    public Image? _rankBackGround;
    public Entity? _crown;
    public Entity? _playerMark;
    public Text? _rankText;
    public Text? _brickCountText;
    public int _brickCount;
    public AbstractStickmanLogicController? _stickmanBrain;

    [NonCloned] Vector2 _targetPosition, _targetSize;
    [NonCloned] bool _placed;
    [NonCloned] int _rank;

    /// <summary>Where the row is heading (units, anchored).</summary>
    public Vector2 TargetPosition => _targetPosition;
    public Vector2 TargetSize => _targetSize;
    /// <summary>The rank shown (1 is the best); 0 before the first ranking.</summary>
    public int Rank => _rank;
    public bool IsShown { get; private set; }
    public bool IsPlayer => _stickmanBrain != null && _stickmanBrain.IsPlayer;

    UiRect RectOf => _rectTransform ??= Entity.GetOrAdd<UiRect>();

    public void SetUpStickmanRankUI(AbstractStickmanLogicController brain)
    {
        _stickmanBrain = brain;
        _brickCount = 0;
        var colour = brain.ColorData;
        if (_iconStickman != null)
        {
            var icon = colour != null ? RankIcons.StickmanIcon(colour) : null;
            if (icon != null) _iconStickman.Sprite = HudSprites.Of(icon);
            else if (colour != null) _iconStickman.Color = colour.GetMainMaterial().GetColor();
        }
        if (_backGround != null && colour != null)
        {
            var bg = RankIcons.RankBackground(colour);
            if (bg != null)
            {
                _backGround.Sprite = HudSprites.Of(bg);
                _backGround.Type = ImageType.Sliced;
            }
        }
        _playerMark?.SetActive(brain.IsPlayer);
        if (_brickCountText != null) _brickCountText.Value = NumberStrings.Of(0);
    }

    /// <summary>The score now; with <paramref name="preventDecreasing"/> a lower score than the one shown is not shown.</summary>
    public void UpdateStickmanRankBrickCount(bool preventDecreasing)
    {
        int score = ScoreOf(_stickmanBrain);
        if (preventDecreasing && score < _brickCount) score = _brickCount;
        if (score == _brickCount) return;
        _brickCount = score;
        if (_brickCountText != null) _brickCountText.Value = NumberStrings.Of(score);
    }

    /// <summary>Bricks the stickman still carries plus what its egg holds.</summary>
    public static int ScoreOf(AbstractStickmanLogicController? brain)
    {
        if (brain == null || brain.IsDestroyed) return 0;
        int carried = brain.Character is { IsDestroyed: false } body ? body.GetNumberOfBrickLeft() : 0;
        int fed = brain.Container is { IsDestroyed: false } egg ? egg.ContainerHP : 0;
        return carried + fed;
    }

    /// <summary>Shows the row at rank index <paramref name="position"/> (0 for first) on <paramref name="rankBackground"/>.</summary>
    public void UpdateRankPosition(int position, UiSprite? rankBackground, Color rankTextColor)
    {
        _rank = position + 1;
        if (_rankText != null)
        {
            _rankText.Value = NumberStrings.Of(_rank);
            _rankText.Color = rankTextColor;
        }
        if (_rankBackGround != null && rankBackground != null) _rankBackGround.Sprite = rankBackground;
        _crown?.SetActive(position == 0);
    }

    public void SetRankPositionAndSize(Vector2 position, Vector2 size)
    {
        _targetPosition = position;
        _targetSize = size;
        IsShown = true;
        if (!_placed)
        {
            // The first placement is where the row appears; later ones glide there.
            _placed = true;
            RectOf.AnchoredPosition = position;
            RectOf.SizeDelta = size;
        }
    }

    /// <summary>Slides the row further right, out of the board.</summary>
    public void HideUIFromLeaderBoard()
    {
        var from = _placed ? _targetPosition : RectOf.AnchoredPosition;
        _targetPosition = from + new Vector2(GameplayLeaderboardController.HIDE_OFFSET, 0f);
        if (!_placed)
        {
            _placed = true;
            _targetSize = RectOf.SizeDelta;
            RectOf.AnchoredPosition = _targetPosition;
        }
        IsShown = false;
    }

    public int GetBrickCount() => _brickCount;

    public AbstractStickmanLogicController? GetStickmanBrain() => _stickmanBrain;

    protected override void Tick()
    {
        if (!_placed) return;
        var r = RectOf;
        float k = 1f - MathF.Exp(-GLIDE_RATE * Time.UnscaledDeltaTime);
        var pos = r.AnchoredPosition;
        if (pos != _targetPosition)
        {
            pos = Vector2.Lerp(pos, _targetPosition, k);
            if (Vector2.DistanceSquared(pos, _targetPosition) < 0.01f) pos = _targetPosition;
            r.AnchoredPosition = pos;
        }
        var size = r.SizeDelta;
        if (size != _targetSize)
        {
            size = Vector2.Lerp(size, _targetSize, k);
            if (Vector2.DistanceSquared(size, _targetSize) < 0.01f) size = _targetSize;
            r.SizeDelta = size;
        }
    }
}
