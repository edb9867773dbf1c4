namespace Kiln.Services.Local;

/// <summary>Presets that push the demo network down one path, so each can be seen in the window.</summary>
public enum DemoAdBehaviour
{
    /// <summary>Fill rates and latencies as the settings give them.</summary>
    Normal,
    /// <summary>Every load answers "no fill".</summary>
    NoFill,
    /// <summary>Loads and start-up take several times longer.</summary>
    Slow,
}
