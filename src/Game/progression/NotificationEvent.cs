namespace Trilane;

/// <summary>A dated alarm at a fixed local date and time.</summary>
public sealed class NotificationEvent
{
    public string title = "plumtide_notification_title";
    public string body = "plumtide_notification_body";
    public int year, month, day;
    public int hours = 24, minutes = 30, seconds;
}
