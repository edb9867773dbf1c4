using Kiln;

/// <summary>A free-running stage timer: game time in steps of 0.05 s, kept across screens. Nothing reads it yet.</summary>
public sealed class DataTimeTracking : Component
{
    static readonly EngineSlot<DataTimeTracking> Live = new();

    float _updateTimer;
    float _timerStageSec;
    public float _checkInterval = 0.05f;

    public float TimerStageSec { get => _timerStageSec; set => _timerStageSec = value; }

    /// <summary>The running game's timer, made on first use.</summary>
    public static DataTimeTracking Instance => Live.Current ?? new Entity("DataTimeTracking").Add<DataTimeTracking>();

    protected override void OnCreate()
    {
        if (Live.Current is { } other && other != this)
        {
            Entity.Destroy();
            return;
        }
        Live.Set(this);
        Entity.Persistent = true;
    }

    protected override void OnDestroyed() => Live.Clear(this);

    protected override void Tick()
    {
        _updateTimer += Time.DeltaTime;
        if (_checkInterval <= 0f || _updateTimer < _checkInterval) return;
        _updateTimer -= _checkInterval;
        _timerStageSec += _checkInterval;
    }
}
