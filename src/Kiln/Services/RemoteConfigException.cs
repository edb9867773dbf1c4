namespace Kiln.Services;

/// <summary>A remote-config failure with its service error code, for reporting.</summary>
public sealed class RemoteConfigException : Exception
{
    public RemoteConfigException(int errorCode, string message) : base(message) { ErrorCode = errorCode; }

    public int ErrorCode { get; }
}
