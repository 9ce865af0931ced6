// Seam until the client core arrives.

/// <summary>When a local notification comes: this many seconds from now.</summary>
public sealed class NotificationTime
{
    public long AddSecond;
}
