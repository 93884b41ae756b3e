namespace Trilane;

/// <summary>A retention reminder: a delay after the player leaves.</summary>
public sealed class NotificationAfterClosed
{
    public string title = "plumtide_notification_title";
    public string body = "plumtide_notification_body";
    public int hours = 24, minutes = 30, seconds;
}

/// <summary>A dated alarm at a fixed local date and time.</summary>
public sealed class NotificationEvent
{
    public string title = "plumtide_notification_title";
    public string body = "plumtide_notification_body";
    public int year, month, day;
    public int hours = 24, minutes = 30, seconds;
}

/// <summary>Reward reminders at a time of day on chosen days after leaving.</summary>
public sealed class NotificationClaimRewardReminder
{
    public bool isActive;
    public bool randomizeDays;
    public (int min, int max) minMaxDaysAfterClose = (1, 15);
    public int notificationCount = 5;
    public List<int> daysAfterClose = new();
    public string title = "plumtide_notification_title";
    public string body = "plumtide_notification_body";
    public int hours = 12, minutes = 30, seconds;
}
