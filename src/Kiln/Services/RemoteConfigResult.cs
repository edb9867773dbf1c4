namespace Kiln.Services;

/// <summary>How a fetch or an activation ended. <see cref="ErrorCode"/> is one of <see cref="RemoteConfigErrorCode"/> on failure.</summary>
public readonly record struct RemoteConfigResult(bool Success, int ErrorCode, string Message)
{
    public static RemoteConfigResult Ok(string message = "") => new(true, 0, message);
    public static RemoteConfigResult Failed(int code, string message) => new(false, code, message);
}
