// Seam until the client core arrives.

/// <summary>A local notification: title, message and when it comes.</summary>
public sealed class NotificationInfo
{
    public string Title = "";
    public string Message = "";
    public NotificationTime Time = new();
}
