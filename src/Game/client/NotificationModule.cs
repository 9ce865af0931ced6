using AnimalPark.Engine;
using VeyPlugin.Data.Json;
using VeyPlugin.Security;

/// <summary>
/// Local notifications shown by the host: the daily reminders are handed over when the game goes to the
/// background, and every pending notification is cleared at start and whenever the game comes back.
/// </summary>
public sealed class NotificationModule : BaseModule
{
    /// <summary>The daily repeating reminders.</summary>
    public readonly List<NotificationInfo> RepeatDayMessage = new();

    public override void Init(Action? cb)
    {
        Clean();
        cb?.Invoke();
    }

    /// <summary>Adds the 09:00 reminder when the player allows notifications at this moment.</summary>
    public override void Ready()
    {
        if (!PushOptionAtStart()) return;
        AddRepeat(new NotificationInfo
        {
            Title = LocalizedUtil.T("Notification_Title"),
            Message = LocalizedUtil.T("Notification_Repeat"),
            Time = new NotificationTime { Hour = 9, Minute = 0 },
        });
    }

    /// <summary>
    /// The player's setting. Start-up runs before the game scene, so without a loaded game state it is read
    /// from the stored game document (on when absent or unreadable).
    /// </summary>
    internal static bool PushOptionAtStart()
    {
        if (GameData.Ins is { } data) return data.PushOption;
        var text = SafePrefs.GetString(Defines.DataJson, "");
        return JObject.OptParse(text)[Defines.PushOption].OptBool(true);
    }

    /// <summary>Keeps one entry per object.</summary>
    public void AddRepeat(NotificationInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (!RepeatDayMessage.Contains(info)) RepeatDayMessage.Add(info);
    }

    /// <summary>Hands every daily reminder to the host (the game goes to the background).</summary>
    public void Register()
    {
        if (RepeatDayMessage.Count == 0) return;
        foreach (var info in RepeatDayMessage) Schedule(info.Title, info.Message, info.Time, true);
    }

    /// <summary>Asks the host to remove every pending local notification.</summary>
    public void Clean() => Client.Ins?.Native?.CleanNotification();

    /// <summary>One notification that does not repeat.</summary>
    public void Send(NotificationInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        Schedule(info.Title, info.Message, info.Time, false);
    }

    public void Schedule(string title, string message, NotificationTime time, bool isRepeatDay) =>
        Client.Ins?.Native?.LocalNotification(title, message, time.ToTimeMillis(), isRepeatDay);
}
