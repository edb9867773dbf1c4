using Kiln;
using Kiln.Services;

namespace Farrowdale.AttributionWrapperNS;

/// <summary>Hands the messaging service's push token to the attribution service, so uninstalls can be measured.</summary>
public static class UninstallMeasurement
{
    public static void Init() => ListenToPushTokenEvent();

    public static void ListenToPushTokenEvent()
    {
        if (AttributionWrapper.CurrentContext is { } c) ListenToPushTokenEvent(c);
    }

    internal static void ListenToPushTokenEvent(AttributionContext context)
    {
        if (!context.StartListeningForToken()) return;
        var engine = context.Engine;
        AnalyticsManager.Of(engine).CheckWaitForReady((_, ready) =>
        {
            if (!ready) return;
            if (engine.Services.GetOrNull<IMessaging>() is { } messaging)
                messaging.TokenReceived += (sender, token) => OnTokenReceived(engine, token);
        });
    }

    /// <summary>On the main thread of the engine the token is for.</summary>
    public static void OnTokenReceived(object? sender, string token)
    {
        if (AttributionWrapper.CurrentContext is { } c) OnTokenReceived(c.Engine, token);
    }

    /// <summary>From any thread: the token goes straight to the attribution service; it is never logged.</summary>
    public static void OnTokenReceived(Engine engine, string token)
    {
        if (string.IsNullOrEmpty(token)) return;
        try { engine.Services.GetOrNull<IAttributionService>()?.SetUninstallToken(token); }
        catch (Exception ex) { Log.Exception("Uninstall measurement", ex); }
    }
}
