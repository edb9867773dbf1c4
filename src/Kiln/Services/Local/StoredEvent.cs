namespace Kiln.Services.Local;

/// <summary>One row of the event store as read back.</summary>
public sealed record StoredEvent(
    long Id, string TimeUtc, string InstallId, int Session, string Kind, string Name, string ParametersJson, bool Sent)
{
    /// <summary>The row's time; <see cref="DateTime.MinValue"/> when the text is not a time.</summary>
    public DateTime Time => DateTime.TryParse(TimeUtc, System.Globalization.CultureInfo.InvariantCulture,
        System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal, out var t)
        ? t : DateTime.MinValue;
}
