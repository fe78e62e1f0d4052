namespace Silhouette.Daily;

/// <summary>The player's calendar: which local date an instant falls on (the daily changes at local midnight, whatever daylight saving does).</summary>
public static class DailyCalendar
{
    public static DateOnly LocalDate(DateTimeOffset instant, TimeZoneInfo zone) =>
        DateOnly.FromDateTime(TimeZoneInfo.ConvertTime(instant, zone).DateTime);

    /// <summary>Today on this machine's clock and zone.</summary>
    public static DateOnly Today() => LocalDate(DateTimeOffset.UtcNow, TimeZoneInfo.Local);
}
