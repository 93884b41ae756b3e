namespace Trilane;

/// <summary>A notification channel: id, name and description.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description);

/// <summary>One scheduled local notification.</summary>
public sealed record PendingNotification(string Title, string Body, string Group, DateTime DeliveryTime, string SmallIcon, string LargeIcon, int? BadgeNumber, bool Reschedule);

/// <summary>The device's local notifications: channels, schedule, cancel all, and what is scheduled now.</summary>
public interface INotificationService
{
    void Initialize(IReadOnlyList<NotificationChannel> channels);
    void Schedule(PendingNotification notification);
    void CancelAll();
    IReadOnlyList<PendingNotification> Scheduled { get; }
}
