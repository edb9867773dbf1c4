using Kiln;

namespace Farrowdale.Quality;

/// <summary>
/// Measures the frame rate between <see cref="BeginTracking"/> and <see cref="EndTracking"/> from real frame
/// times (a stall counts in full, slow motion and pauses do not stretch it), and the lowest rate over groups of
/// <see cref="FramesPerGroup"/> frames. Allocates nothing while it runs.
/// </summary>
public sealed class FpsTracker : Component
{
    public int FramesPerGroup = 10;

    [NonCloned] double _totalFrameTime, _totalFrameTimeScaled, _groupFrameTime;
    [NonCloned] int _frameCount, _groupFrameCount;
    [NonCloned] bool _isTracking;
    [NonCloned] float _lowestFPS = 120f;

    public bool IsTracking => _isTracking;
    public int FramesTracked => _frameCount;
    public float LowestFps => _lowestFPS;

    public void BeginTracking()
    {
        _totalFrameTime = _totalFrameTimeScaled = _groupFrameTime = 0;
        _frameCount = _groupFrameCount = 0;
        _lowestFPS = 120f;
        _isTracking = true;
    }

    /// <summary>Stops and returns the average frame rate (0 when no frame was measured).</summary>
    public float EndTracking()
    {
        _isTracking = false;
        float average = _totalFrameTime > 0 ? (float)(_frameCount / _totalFrameTime) : 0f;
        float scaled = _totalFrameTimeScaled > 0 ? (float)(_frameCount / _totalFrameTimeScaled) : 0f;
        Log.Info("Average FPS: " + average + ", Lowest FPS: " + _lowestFPS + ", average fps scaled:" + scaled);
        return average;
    }

    protected override void Tick()
    {
        if (!_isTracking) return;
        var clock = Entity.Engine!.Clock;
        double dt = clock.RawDeltaTime;
        _totalFrameTime += dt;
        _totalFrameTimeScaled += clock.FrameDelta;
        _frameCount++;
        _groupFrameTime += dt;
        _groupFrameCount++;
        if (_groupFrameCount >= Math.Max(1, FramesPerGroup))
        {
            if (_groupFrameTime > 0) _lowestFPS = MathF.Min(_lowestFPS, (float)(_groupFrameCount / _groupFrameTime));
            _groupFrameTime = 0;
            _groupFrameCount = 0;
        }
    }
}
