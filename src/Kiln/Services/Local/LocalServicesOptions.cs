namespace Kiln.Services.Local;

/// <summary>How the desktop service stand-ins are set up; the app fills it from its command line.</summary>
public sealed record LocalServicesOptions
{
    /// <summary>The machine reports no internet and every remote-config fetch fails.</summary>
    public bool Offline { get; init; }

    /// <summary>A template file or an http(s) address replacing the shipped remote template; null keeps it.</summary>
    public string? RemoteConfigSource { get; init; }

    /// <summary>An http(s) collector the stored events are posted to; null keeps them on this machine only.</summary>
    public string? AnalyticsEndpoint { get; init; }

    /// <summary>Folder holding the services' files; null uses the engine's data folder.</summary>
    public string? DataPath { get; init; }

    /// <summary>Development build; null takes the engine's flag.</summary>
    public bool? DevBuild { get; init; }

    /// <summary>Analytics collection switched off: events, properties, crash and attribution rows are not kept or sent.</summary>
    public bool CollectionDisabled { get; init; }

    /// <summary>The shipped remote template; null is <c>RemoteConfig/RemoteTemplate.json</c> under the assets folder.</summary>
    public string? RemoteTemplatePath { get; init; }

    /// <summary>How long a fetch from an address may take before it fails.</summary>
    public TimeSpan RemoteConfigTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How often the writer commits what is queued.</summary>
    public TimeSpan WriteInterval { get; init; } = TimeSpan.FromMilliseconds(250);

    /// <summary>Pause between uploads while the collector accepts them.</summary>
    public TimeSpan UploadInterval { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>First wait after a failed upload; it doubles with each further failure up to <see cref="UploadRetryMaxDelay"/>.</summary>
    public TimeSpan UploadRetryDelay { get; init; } = TimeSpan.FromSeconds(5);

    public TimeSpan UploadRetryMaxDelay { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>Rows per upload request.</summary>
    public int UploadBatchSize { get; init; } = 500;
}
