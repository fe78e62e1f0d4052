using System.Globalization;

namespace Silhouette.Daily;

/// <summary>
/// The line a player shares: the day, the stars, the hints, the time and the streak, and nothing of the
/// figure or its pieces. "Silhouette daily 2026-12-25 ★★☆ 1 hint 2:14 streak 5".
/// </summary>
public static class ShareLine
{
    public static string For(DailyResult result, int streak)
    {
        var inv = CultureInfo.InvariantCulture;
        int stars = Math.Clamp(result.Stars, 0, 3);
        var line = new System.Text.StringBuilder("Silhouette daily ");
        line.Append(result.Date.ToString("yyyy-MM-dd", inv)).Append(' ')
            .Append(new string('★', stars)).Append(new string('☆', 3 - stars)).Append(' ');
        line.Append(result.Hints switch { 0 => "no hints", 1 => "1 hint", var n => n.ToString(inv) + " hints" }).Append(' ');
        line.Append(Clock(result.Seconds));
        if (streak > 0) line.Append(" streak ").Append(streak.ToString(inv));
        return line.ToString();
    }

    /// <summary>Minutes and seconds ("2:14"), hours in front past an hour ("1:02:03").</summary>
    public static string Clock(int seconds)
    {
        seconds = Math.Max(0, seconds);
        var inv = CultureInfo.InvariantCulture;
        int h = seconds / 3600, m = seconds / 60 % 60, s = seconds % 60;
        return h > 0 ? string.Create(inv, $"{h}:{m:00}:{s:00}") : string.Create(inv, $"{m}:{s:00}");
    }
}
