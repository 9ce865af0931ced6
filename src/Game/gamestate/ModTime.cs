using System.Collections;
using System.Globalization;
using AnimalPark.Engine;
using VeyPlugin.Security;

/// <summary>
/// The game clock: device Unix seconds corrected by an offset from a public time page, polled every 60 seconds,
/// and the game day (corrected seconds / 86400, changing at 00:00 UTC) with its day-change events.
/// </summary>
public sealed class ModTime : BaseMod<ModTime>
{
    public const string TimeUrlVariable = "ANIMALPARK_TIME_URL";
    public const string TimePath = "/cgi-bin/gts/time5a.pr?a=1";
    public const string LastDayKey = "LastDay";

    /// <summary>Largest reply read from the time page: a time is a few dozen characters.</summary>
    public const int MaxReplyBytes = 256;

    /// <summary>Characters of a reply that go into the log.</summary>
    public const int LoggedReplyChars = 64;

    /// <summary>The year this version was built: a time page reporting an earlier one is wrong.</summary>
    public const int BuildYear = 2026;

    /// <summary>How far ahead of the device clock a time page may put the game: further, and a wrong reply would hold the day for good.</summary>
    public const long MaxAheadSeconds = 30 * 86400;

    static readonly decimal EarliestSeconds = new DateTimeOffset(BuildYear, 1, 1, 0, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();

    /// <summary>
    /// The time page's address (scheme and host, the path is added); empty means no correction and the device
    /// clock alone. Taken from the environment variable unless set; only an absolute http(s) address is taken.
    /// </summary>
    public static string TimeServiceUrl
    {
        get => _timeServiceUrl;
        set => _timeServiceUrl = ServiceAddress.Check(value, "time page");
    }

    static string _timeServiceUrl = ServiceAddress.Check(Environment.GetEnvironmentVariable(TimeUrlVariable), "time page (" + TimeUrlVariable + ")");

    long _net_local_offset;

    /// <summary>The current correction in seconds; 0 until a reply came.</summary>
    public long NetOffset => _net_local_offset;

    /// <summary>Corrected Unix seconds.</summary>
    public long TimeStamp => DeviceSeconds + _net_local_offset;

    /// <summary>The game clock of the instance, or the device clock when the module is not there.</summary>
    public static long Now => Ins?.TimeStamp ?? DeviceSeconds;

    static long DeviceSeconds => UI.TimeUtil.Timestamp;

    public long CurDay => FloorDiv(TimeStamp, 86400);

    /// <summary>The day of the last day change; read and written straight through the store.</summary>
    public long LastDay
    {
        get => SafePrefs.GetLong(LastDayKey, 0);
        set => PlayerPrefsAES.SetLong(LastDayKey, value);
    }

    public override void Load()
    {
        // A day still to come would hold the day change off until then; today is the latest day there can be.
        var last = SafePrefs.GetLong(LastDayKey, 0);
        var day = StoredRange.Clamp(LastDayKey, last, 0, Math.Max(0, CurDay));
        if (day != last) LastDay = day;
        StartRoutine(nameof(GetTime), GetTime());
    }

    public override void Save() { }

    protected override void Start()
    {
        base.Start();
        StartRoutine(nameof(NewDay), NewDay());
        StartRoutine(nameof(Update1), Update1());
    }

    /// <summary>The correction loop: ask, correct, wait 60 seconds of game time, again.</summary>
    public IEnumerator GetTime()
    {
        while (true)
        {
            var url = TimeServiceUrl;
            if (string.IsNullOrWhiteSpace(url))
            {
                _net_local_offset = 0;
            }
            else
            {
                var request = WebRequest.Get(url.TrimEnd('/') + TimePath, TimeSpan.FromSeconds(10), MaxReplyBytes);
                yield return request;
                // An answer that was refused (too large, an HTTP error) is worth a line; no network at all is not.
                if (request.Error is not null && request.StatusCode != 0)
                    Log.Warning($"time page reply refused ({request.Error}), using the device clock");
                ApplyReply(request.Error is null ? request.Text : "");
                request.Dispose();
            }
            yield return new WaitSeconds(60);
        }
    }

    /// <summary>
    /// Two leading characters, then milliseconds since 1970. A failed, blank or unreadable reply, and a time before
    /// the build year or more than 30 days ahead of the device clock, drops the correction, and polling goes on.
    /// </summary>
    internal void ApplyReply(string reply)
    {
        if (string.IsNullOrWhiteSpace(reply) || reply.Length < 2)
        {
            _net_local_offset = 0;
            return;
        }
        var rest = reply[2..].Trim();
        Log.Info(ForLog(rest));
        if (!decimal.TryParse(rest, NumberStyles.Number, CultureInfo.InvariantCulture, out var ms) || ms < 0)
        {
            Log.Warning("time page reply is not a time, using the device clock");
            _net_local_offset = 0;
            return;
        }
        var serverSeconds = decimal.Truncate(ms / 1000m);
        var device = Time.UnixMilliseconds / 1000m;
        // Checked before the offset is made, so that no number can overflow it.
        if (serverSeconds < EarliestSeconds || serverSeconds > device + MaxAheadSeconds)
        {
            Log.Warning($"time page time {ForLog(rest)} is before {BuildYear} or more than 30 days ahead of the device clock, using the device clock");
            _net_local_offset = 0;
            return;
        }
        _net_local_offset = (long)decimal.Truncate(serverSeconds - device);
    }

    /// <summary>The reply as it goes into the log: its start only.</summary>
    static string ForLog(string text) =>
        text.Length <= LoggedReplyChars ? text : string.Concat(text.AsSpan(0, LoggedReplyChars), $"... ({text.Length} characters)");

    /// <summary>One check ten seconds after the start.</summary>
    public IEnumerator NewDay()
    {
        yield return new WaitSeconds(10);
        CheckDay();
    }

    /// <summary>A check every second.</summary>
    public IEnumerator Update1()
    {
        var wait = new WaitSeconds(1);
        while (true)
        {
            yield return wait;
            CheckDay();
        }
    }

    /// <summary>
    /// A day number above the stored one raises <c>NewDay</c>, then stores the day (listeners still see the old
    /// one); otherwise the event's first start raises <c>NewDayAC</c> once.
    /// </summary>
    internal void CheckDay()
    {
        if (CurDay > LastDay)
        {
            EventManage.NewDay.Trigger();
            LastDay = CurDay;
            return;
        }
        var store = DataStorage.Ins;
        if (store is null) return;
        if (store.firstKeepAc) EventManage.NewDayAC.Trigger();
        store.firstKeepAc = false;
    }

    static long FloorDiv(long a, long b) => a >= 0 ? a / b : -((-a + b - 1) / b);
}
