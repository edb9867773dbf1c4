using Kiln;
using Kiln.UI;
using TovelGames.TovelAdsManager.API;

/// <summary>
/// Keeps a stretched HUD area (the joystick's) above the banner at the bottom of the window: while the game
/// wants the banner its bottom edge sits on the banner's top, and goes back down when the banner goes.
/// </summary>
public sealed class HudBannerInset : Component
{
    [NonCloned] UiRect? _rect;
    [NonCloned] float _applied;

    /// <summary>Window pixels kept clear at the bottom now.</summary>
    public float ReservedPixels { get; private set; }

    protected override void OnCreate() => _rect = Get<UiRect>();

    protected override void LateTick()
    {
        if (_rect == null) return;
        float reserve = 0f;
        var screen = Entity.Engine!.Screen;
        if (TovelAdsManager.HasInstance)
        {
            var banner = TovelAdsManager.Instance.GetBannerScreenRect();
            // Only a banner along the bottom edge takes room from below.
            if (banner.Height > 0f && banner.Y > screen.Height * 0.5f) reserve = MathF.Max(0f, screen.Height - banner.Y);
        }
        ReservedPixels = reserve;
        float scale = _rect.PixelScale.Y;
        if (scale <= 0f) return;
        float units = reserve / scale;
        if (MathF.Abs(units - _applied) < 0.5f) return;
        _applied = units;
        var max = _rect.OffsetMax;
        _rect.OffsetMax = new System.Numerics.Vector2(max.X, -units);
    }
}
