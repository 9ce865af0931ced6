using AnimalPark.Engine;

/// <summary>
/// When a notification is due: <see cref="AddSecond"/> seconds from now when it is not 0, otherwise today
/// at the given time of day (also when that moment has passed).
/// </summary>
public sealed class NotificationTime
{
    public int Hour = -1;
    public int Minute = -1;
    public int Second = -1;
    public int AddSecond;

    /// <summary>The due moment in local time. Unset fields are filled in (hour: now; minute, second: 0) and kept.</summary>
    public DateTime ToDateTime()
    {
        var now = Time.LocalNow;
        if (AddSecond != 0) return now.AddSeconds(AddSecond);
        if (Hour == -1) Hour = now.Hour;
        if (Minute == -1) Minute = 0;
        if (Second == -1) Second = 0;
        return new DateTime(now.Year, now.Month, now.Day, 0, 0, 0, DateTimeKind.Local)
            .AddHours(Hour).AddMinutes(Minute).AddSeconds(Second);
    }

    /// <summary>The due moment as Unix milliseconds, with the device's current time-zone offset.</summary>
    public long ToTimeMillis()
    {
        var local = ToDateTime();
        var utc = DateTime.SpecifyKind(local - Time.UtcOffset, DateTimeKind.Utc);
        return new DateTimeOffset(utc).ToUnixTimeMilliseconds();
    }
}
