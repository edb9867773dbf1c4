namespace Kiln.Services;

/// <summary>Where a remote-config value came from.</summary>
public enum RemoteConfigValueSource
{
    /// <summary>From the last activated fetch.</summary>
    Remote,
    /// <summary>From the defaults handed to the service.</summary>
    Default,
}
