using System.Numerics;
using Kiln;
using Kiln.UI;

/// <summary>One display slot of the leaderboard: where its row sits, how big, the badge behind the rank number.</summary>
[CopiedWithOwner]
public sealed class RankUIData
{
    public UiSprite? _rankBGIcon;
    public Vector2 _anchorPosition;
    public Vector2 _deltaSize;
    /// <summary>The slot shows a row only when it is the player's.</summary>
    public bool _isPlayerShowOnly;
    /// <summary>The rank number's colour on this badge.</summary>
    public Color _rankTextColor = HudStyle.Ink;
}
