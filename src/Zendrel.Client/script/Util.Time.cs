using System.Globalization;

namespace Zendrel;

public static partial class Util
{
    /// <summary>Milliseconds from 1970-01-01 00:00 UTC to now, fraction dropped.</summary>
    public static long GetTime() => (DateTime.UtcNow - DateTime.UnixEpoch).Ticks / TimeSpan.TicksPerMillisecond;

    /// <summary>Milliseconds from 1970-01-01 00:00 UTC to now, rounded to the nearest.</summary>
    public static long GetCurrentTime() => (long)Math.Round((DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds);

    /// <summary>A time stamp in milliseconds since 1970-01-01 UTC as local "yyyy/MM/dd/HH:mm:ss".</summary>
    public static string GetTimeString(string timeStamp)
    {
        var milliseconds = long.Parse(timeStamp, NumberStyles.Integer, CultureInfo.InvariantCulture);
        return DateTimeOffset.FromUnixTimeMilliseconds(milliseconds).LocalDateTime
            .ToString("yyyy/MM/dd/HH:mm:ss", CultureInfo.InvariantCulture);
    }

    /// <summary>A time stamp in whole seconds since 1970-01-01 00:00 UTC as a local date-time.</summary>
    public static DateTime GetTime(string timeStamp)
    {
        var seconds = long.Parse(timeStamp, NumberStyles.Integer, CultureInfo.InvariantCulture);
        return DateTime.UnixEpoch.AddTicks(checked(seconds * TimeSpan.TicksPerSecond)).ToLocalTime();
    }

    /// <summary>Whole seconds (fraction dropped) from 1970-01-01 00:00 UTC to time; a time of unspecified kind counts as local.</summary>
    public static long ConvertDateTimeInt(DateTime time) =>
        (time.ToUniversalTime() - DateTime.UnixEpoch).Ticks / TimeSpan.TicksPerSecond;
}
