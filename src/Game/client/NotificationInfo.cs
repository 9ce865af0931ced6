/// <summary>A local notification: its texts, already localized, and when it is due.</summary>
public sealed class NotificationInfo
{
    public string Title = "";
    public string Message = "";
    public NotificationTime Time = new();
}
