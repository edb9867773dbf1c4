/*
 * Sets up the quality tests: the constructor starts a headless host and seeds memory, tiers,
 * preferences and the remote flag before any controller runs, since those are what the controllers
 * read. It does not call GraphicQualityController.Initialize; a test does that itself when it
 * needs to. Results are read through Render, Stored, Events and Warnings.
 */
using Farrowdale.Quality;
using Kiln;
using Kiln.Hosting;
using Kiln.Rendering;

namespace Framework.Tests.Quality;

/// <summary>A headless game with a chosen graphics memory, tier list and stored levels, and a record of the quality events.</summary>
public sealed class QualityRig : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly List<(string Name, long? Quality)> Events = new();
    /// <summary>
    /// A field initialiser runs before the constructor body, so warnings logged while the host
    /// starts are caught too.
    /// </summary>
    readonly LogCapture log = new();

    public QualityRig(int memoryMB, IEnumerable<QualityTier>? tiers = null, int? storedLevel = null, int? playerChoice = null,
        float frameTime = 1f / 60f, bool dynamicQuality = true)
    {
        Log.ConsoleLevel = LogLevel.Exception;
        Host = new HeadlessHost(frameTime: frameTime);
        Engine.App.GraphicsMemoryMB = memoryMB;
        if (tiers != null) DynamicQualitySettings.Use(Engine, DynamicQualitySettings.Create(tiers));
        if (storedLevel is int s) Engine.Prefs.SetInt(GraphicQualityController.QualityPrefKey, s);
        if (playerChoice is int p) Engine.Prefs.SetInt(GraphicQualityController.PlayerQualityPrefKey, p);
        if (dynamicQuality) RemoteConfigHelper.SetLocalValue(QualitySettingTracking.RemoteConfigName, "true");
        // Keeps just the first parameter of an event, as a number, or null when it has none.
        QualitySettingTracking.Initialize((name, ps) => Events.Add((name, ps.Count > 0 ? Convert.ToInt64(ps[0].Value) : null)));
    }

    public Engine Engine => Host.Engine;
    public RenderQuality Render => RenderWorld.Of(Engine).Quality;
    /// <summary>
    /// Asks Has first, because a stored 0 is VeryLow and must differ from nothing stored.
    /// </summary>
    public int? Stored => Engine.Prefs.Has(GraphicQualityController.QualityPrefKey) ? Engine.Prefs.GetInt(GraphicQualityController.QualityPrefKey) : null;
    public int Warnings(string text) => log.Count(LogLevel.Warning, text);

    /// <summary>A screen with the frame-rate controller on it.</summary>
    public DynamicQualityController AddScreen() => new Entity("Screen").Add<DynamicQualityController>();

    /// <summary>Runs frames for <paramref name="seconds"/> of (fake) real time.</summary>
    public void RunSeconds(float seconds) => Host.Run((int)MathF.Ceiling(seconds / Host.FrameTime));

    public void Dispose()
    {
        log.Dispose();
        Host.Dispose();
    }
}
