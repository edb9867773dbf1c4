using System.Runtime.InteropServices;

namespace Kiln.Platform.Desktop;

/// <summary>
/// Turns SIGTERM and SIGINT (Ctrl+C) into a clean quit: the engine is asked to stop, the host's loop ends after
/// the frame, and the engine is disposed as on any other quit, so saves and preferences are flushed and the
/// process exits normally. A second signal while shutting down ends the process at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    readonly Engine engine;
    readonly List<PosixSignalRegistration> registrations = new();
    volatile string? received;

    QuitSignals(Engine engine)
    {
        this.engine = engine;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try { registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (Exception ex) when (ex is PlatformNotSupportedException or IOException)
            {
                Log.Info($"Signal {signal} cannot be watched here ({ex.Message})");
            }
        }
    }

    /// <summary>Watches the signals for <paramref name="engine"/> until disposed.</summary>
    public static QuitSignals Watch(Engine engine) => new(engine);

    /// <summary>The name of the signal that asked to quit, or null.</summary>
    public string? Received => received;

    void OnSignal(PosixSignalContext context)
    {
        if (received != null) return; // second signal: let the default action end the process
        string name = context.Signal == PosixSignal.SIGTERM ? "SIGTERM" : context.Signal == PosixSignal.SIGINT ? "SIGINT" : context.Signal.ToString();
        received = name;
        context.Cancel = true;
        Log.Info($"{name} received; finishing the frame and shutting down");
        engine.QuitRequested = true;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
        if (received != null) Log.Info($"Shut down cleanly after {received}");
    }
}
