using System.Globalization;
using AnimalPark.Engine;

namespace UI;

/// <summary>Device time without the network correction; <see cref="TodayStamp"/> is the device's local midnight.</summary>
public static class TimeUtil
{
    /// <summary>Device Unix seconds.</summary>
    public static long Timestamp => Math.DivRem(Time.UnixMilliseconds, 1000L, out var rem) - (rem < 0 ? 1 : 0);

    /// <summary>Unix seconds of today's local midnight on the device clock and time zone.</summary>
    public static long TodayStamp
    {
        get
        {
            var local = Time.LocalNow;
            return new DateTimeOffset(local.Date.Ticks, Time.UtcOffset).ToUnixTimeSeconds();
        }
    }

    /// <summary>The UTC date and time of the Unix seconds in the pattern ("yyyy-MM-dd HH:mm:ss" by default).</summary>
    public static string FormatTime(long timestamp, string? format = null) =>
        DateTimeOffset.FromUnixTimeSeconds(timestamp).UtcDateTime.ToString(format ?? "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
}
