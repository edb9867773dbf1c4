namespace Kiln.Services;

/// <summary>Error codes of a failed remote-config fetch or activation.</summary>
public static class RemoteConfigErrorCode
{
    /// <summary>The server could not be reached (offline, time-out, refused, a non-success answer). Expected now and then.</summary>
    public const int FetchFailed = 1;
    /// <summary>Too many fetches in a short time.</summary>
    public const int Throttled = 2;
    /// <summary>The server answered with something that is not a template.</summary>
    public const int InvalidTemplate = 3;
    /// <summary>Anything else inside the service.</summary>
    public const int Internal = 4;
}
