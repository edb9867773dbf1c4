using Kiln;
using Kiln.UI;

/// <summary>
/// Keeps the strip at the bottom of the window clear for the anchored banner ad: the rectangles it is given
/// (stretched over the screen) end above it, so nothing of the HUD sits under the banner and no drag starts there.
/// </summary>
public sealed class BannerSpace : Component
{
    /// <summary>Stretched rectangles whose bottom edge stays above the banner.</summary>
    public List<UiRect> _keepClear = new();
    public Canvas? _canvas;

    [NonCloned] int _width = -1, _height = -1;
    [NonCloned] float _dpi = -1f;

    /// <summary>The banner's height in window pixels.</summary>
    public float Pixels { get; private set; }

    /// <summary>The banner's height in canvas units.</summary>
    public float Units { get; private set; }

    /// <summary>An anchored adaptive banner as wide as the window: 15 % of its width in density-independent pixels, 50 to 90.</summary>
    public static float BannerPixels(float width, float dpi)
    {
        float density = dpi > 0f ? dpi / 96f : 1f;
        float dp = MathF.Round(Math.Clamp(width / density * 0.15f, 50f, 90f));
        return dp * density;
    }

    protected override void OnFirstFrame() => Refresh(force: true);

    protected override void Tick() => Refresh(force: false);

    void Refresh(bool force)
    {
        var screen = Entity.Engine!.Screen;
        if (!force && screen.Width == _width && screen.Height == _height && screen.Dpi == _dpi) return;
        _width = screen.Width;
        _height = screen.Height;
        _dpi = screen.Dpi;
        var reference = _canvas?.ReferenceResolution ?? new System.Numerics.Vector2(1080f, 1920f);
        float scale = Canvas.ScaleFor(reference, _width, _height);
        Pixels = BannerPixels(_width, _dpi);
        Units = Pixels / scale;
        for (int i = 0; i < _keepClear.Count; i++)
        {
            var r = _keepClear[i];
            if (r == null || r.IsDestroyed) continue;
            var max = r.OffsetMax;
            r.OffsetMax = new System.Numerics.Vector2(max.X, -Units);
        }
    }
}
