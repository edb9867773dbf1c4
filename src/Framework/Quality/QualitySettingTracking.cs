using Kiln;
using Kiln.Rendering;

namespace Farrowdale.Quality;

/// <summary>
/// Reports the quality choices as analytics events: the base level once ("DynamicQuality_SetBaseLevel") and each
/// step down ("DynamicQuality_SetDynamic", plus "DynamicQuality_SetDynamic_Low" at VeryLow or Low). Initialise
/// it before the graphic controller, or the base level goes unseen.
/// </summary>
public static class QualitySettingTracking
{
    public const string RemoteConfigName = "dynamic_quality_enabled";
    public const string BaseQualityLevelAssignedEvent = "DynamicQuality_SetBaseLevel";
    public const string QualityLevelDynamicChangedEvent = "DynamicQuality_SetDynamic";
    public const string QualityLevelDynamicToLowEvent = "DynamicQuality_SetDynamic_Low";
    public const string QualityLevelParam = "quality";

    sealed class Sink { public Action<string, IReadOnlyList<Parameter>> LogEvent = ToAnalytics; }

    static void ToAnalytics(string name, IReadOnlyList<Parameter> parameters)
    {
        if (parameters.Count == 0) AnalyticsManager.LogEvent(name);
        else AnalyticsManager.LogEvent(name, parameters);
    }

    static readonly EngineLocal<Sink> Sinks = new(_ => new Sink());
    static readonly IReadOnlyList<Parameter> NoParameters = Array.Empty<Parameter>();

    /// <summary>
    /// Subscribes for the current game (once; a second call only changes where events go).
    /// <paramref name="logEvent"/> replaces the analytics door (tools and tests); null keeps it.
    /// </summary>
    public static void Initialize(Action<string, IReadOnlyList<Parameter>>? logEvent = null)
    {
        bool fresh = Sinks.CurrentOrNull == null;
        var sink = Sinks.CurrentIfRunning;
        if (sink == null) return;
        if (logEvent != null) sink.LogEvent = logEvent;
        if (!fresh) return;
        GraphicQualityController.OnBaseQualityLevelAssigned += OnBaseLevel;
        GraphicQualityController.OnQualityLevelDynamicChanged += OnDynamicChange;
    }

    static void OnBaseLevel(QualityLevel level) =>
        Send(BaseQualityLevelAssignedEvent, new[] { new Parameter(QualityLevelParam, (long)level) });

    static void OnDynamicChange(QualityLevel level)
    {
        Send(QualityLevelDynamicChangedEvent, new[] { new Parameter(QualityLevelParam, (long)level) });
        if (level is QualityLevel.VeryLow or QualityLevel.Low) Send(QualityLevelDynamicToLowEvent, NoParameters);
    }

    static void Send(string name, IReadOnlyList<Parameter> parameters)
    {
        if (Sinks.CurrentOrNull is not { } sink) return;
        sink.LogEvent(name, parameters);
    }
}
