using AnimalPark.Engine;

// Seam until the client core arrives: the real one schedules the notification through the host.

/// <summary>Local notifications.</summary>
public sealed class NotificationModule
{
    public void Send(NotificationInfo info) =>
        Log.Info($"[Notification] in {info.Time.AddSecond}s: {info.Title} / {info.Message}");
}
