/// <summary>Analytics parameter names.</summary>
public static class TrackingParameter
{
    public static string stage_id = "stage_id";
    public static string session_number = "session_number";
}
