/// <summary>Whether the remote-config helper keeps the last fetched values for the next start.</summary>
public enum CacheSetting
{
    No = 0,
    Yes = 1,
}
