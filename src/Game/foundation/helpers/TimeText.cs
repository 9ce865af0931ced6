using System.Globalization;
using AnimalPark.Engine;

namespace QuillUtil.Util;

public static class TimeText
{
    const string DefaultFormat = "yyyy-MM-dd HH:mm:ss";

    /// <summary>
    /// Unix seconds as a UTC date and time in the custom pattern (current culture); the device's time zone
    /// plays no part. Applied to a span with "mm:ss" it gives the span's minutes and seconds within its hour.
    /// </summary>
    public static string FormatTime(long timestamp, string? format = null) =>
        DateTimeOffset.FromUnixTimeSeconds(timestamp).UtcDateTime.ToString(format ?? DefaultFormat, CultureInfo.CurrentCulture);

    /// <summary>The same for seconds truncated toward zero.</summary>
    public static string FormatTime(float timeSeconds, string? format = null) => FormatTime((long)timeSeconds, format);

    /// <summary>Unix time of the device clock in whole seconds.</summary>
    public static long Timestamp => DateTimeOffset.FromUnixTimeMilliseconds(Time.UnixMilliseconds).ToUnixTimeSeconds();
}
