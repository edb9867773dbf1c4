namespace Kiln.Services;

/// <summary>Why a load, a show or the consent form failed, as the network reports it.</summary>
public sealed class AdSdkError
{
    public AdSdkError(int code, string message)
    {
        Code = code;
        Message = message ?? "";
    }

    public int Code { get; }
    public string Message { get; }

    public override string ToString() => $"{Code}: {Message}";
}
