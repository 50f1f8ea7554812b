using System.Globalization;

namespace PebbleStorm.Logic.Shell;

/// <summary>Unix times and durations as text.</summary>
public static class TimeUtility
{
    static readonly DateTime s_Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static DateTime UnixToDateTime(long seconds) => s_Epoch.AddSeconds(seconds);

    /// <summary>Whole seconds since 1970-01-01 00:00:00 (the fraction cut off); a local time counts as its UTC moment.</summary>
    public static long DateTimeToUnix(DateTime time)
    {
        var utc = time.Kind == DateTimeKind.Local ? time.ToUniversalTime() : DateTime.SpecifyKind(time, DateTimeKind.Utc);
        return (long)Math.Floor((utc - s_Epoch).TotalSeconds);
    }

    public static long currentUnixTime => DateTimeToUnix(DateTime.UtcNow);

    /// <summary>"hh:mm:ss" with total whole hours: 3725 → 01:02:05, 90000 → 25:00:00.</summary>
    public static string SecondToHMS(int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", seconds / 3600, seconds % 3600 / 60, seconds % 60);

    /// <summary>"hh:mm" with total whole hours and minutes.</summary>
    public static string SecondToHM(int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", seconds / 3600, seconds % 3600 / 60);

    public static int SecondToDay(int seconds) => seconds / 86400;

    /// <summary>Time since 1970-01-01 00:00:00 UTC in seconds or milliseconds, rounded.</summary>
    public static long GetTimeStamp(bool isSecond)
    {
        var span = DateTime.UtcNow - s_Epoch;
        return (long)Math.Round(isSecond ? span.TotalSeconds : span.TotalMilliseconds);
    }
}
