namespace Trilane;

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
