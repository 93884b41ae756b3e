namespace Trilane;

/// <summary>A retention reminder: a delay after the player leaves.</summary>
public sealed class NotificationAfterClosed
{
    public string title = "plumtide_notification_title";
    public string body = "plumtide_notification_body";
    public int hours = 24, minutes = 30, seconds;
}
