namespace Kiln.Services;

/// <summary>The messaging module: the push token of this device.</summary>
public interface IMessaging
{
    /// <summary>
    /// Raised with the push token when it is known or renewed, possibly on a worker thread. A handler added
    /// after the token was made still gets the current one.
    /// </summary>
    event EventHandler<string>? TokenReceived;
}
