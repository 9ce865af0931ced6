using AnimalPark.Engine;
using VeyPlugin.Data.Json;

/// <summary>
/// The weekly window in which house ads are hidden, from the configuration value "AdHideTime":
/// [[StartDay, EndDay], [StartHour, EndHour]], days numbered Sunday 0 to Saturday 6. On the listed days
/// ads hide from StartHour:00 up to EndHour:00; the hours never run past midnight.
/// </summary>
public sealed class AdShowTime
{
    public int StartDay;
    public int EndDay;
    public int StartHour;
    public int EndHour;

    /// <summary>The days of the window, rebuilt by every <see cref="IsShow"/>.</summary>
    public readonly List<int> weekDays = new();

    /// <summary>The week, Monday first.</summary>
    public static readonly IReadOnlyList<int> allWeekDays = [1, 2, 3, 4, 5, 6, 0];

    /// <summary>A value of another shape reads its missing or non-numeric parts as 0, which hides nothing.</summary>
    public AdShowTime(JArray? jArray)
    {
        var days = Element(jArray, 0);
        var hours = Element(jArray, 1);
        StartDay = Element(days, 0).OptInt(0);
        EndDay = Element(days, 1).OptInt(0);
        StartHour = Element(hours, 0).OptInt(0);
        EndHour = Element(hours, 1).OptInt(0);
    }

    static JToken Element(JToken? array, int index) =>
        array is JArray a && index < a.Count ? a[index] : new JNone(index.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>True unless the current local time lies in the hiding window.</summary>
    public bool IsShow
    {
        get
        {
            GetWeekDays(StartDay, EndDay);
            var now = Time.LocalNow;
            if (!weekDays.Contains((int)now.DayOfWeek)) return true;
            if (now.Hour < StartHour) return true;
            return now.Hour >= EndHour;
        }
    }

    /// <summary>The days from start to end in the Monday-first week, wrapping past Sunday.</summary>
    public void GetWeekDays(int startDay, int endDay)
    {
        weekDays.Clear();
        var s = IndexOf(startDay);
        var e = IndexOf(endDay);
        // A day outside 0 to 6 makes no window.
        if (s < 0 || e < 0) return;
        if (e < s)
        {
            for (var i = 0; i <= e; i++) weekDays.Add(allWeekDays[i]);
            for (var i = s; i < allWeekDays.Count; i++) weekDays.Add(allWeekDays[i]);
        }
        else
        {
            for (var i = s; i <= e; i++) weekDays.Add(allWeekDays[i]);
        }
    }

    static int IndexOf(int day)
    {
        for (var i = 0; i < allWeekDays.Count; i++)
            if (allWeekDays[i] == day) return i;
        return -1;
    }
}
