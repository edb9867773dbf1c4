/// <summary>App constants the tracking shares.</summary>
public static class Const
{
    public const int BUILD_VERSION_CODE = 1;
    public const string PREF_OPEN_COUNT = "OPEN_COUNT";
}
