/*
 * Turns the three kinds of reminder settings into pending notifications on a notification service.
 * Awake picks the service, Start registers the channels, and a pause clears the old schedule and
 * computes delivery times from the clock. Retention, dated and reward entries all end in
 * SendNotification, which builds the notification and hands it over. Service calls run inside
 * Guard, so an exception there becomes a warning in the log.
 */
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Schedules the local notifications when the player leaves: retention reminders a fixed time later,
/// dated alarms, and reward reminders on chosen days. Every pause replaces the whole schedule.
/// </summary>
public sealed class NotificationManager : Behaviour
{
    public const string ChannelId = "game_channel0";
    public const string ReminderChannelId = "reminder_channel1";
    public const string NewsChannelId = "news_channel2";

    public static readonly IReadOnlyList<NotificationChannel> Channels =
    [
        new(ChannelId, "Game Alerts", "Game notifications"),
        new(NewsChannelId, "News", "News and Events"),
        new(ReminderChannelId, "Reminders", "Reminders"),
    ];

    public NotificationClaimRewardReminder claimRewardReminder = new();
    public List<NotificationAfterClosed> notificationsAfterClosed = new();
    public List<NotificationEvent> notificationEvents = new();
    public INotificationService? manager;
    public string retentionIconName = "icon_retention", retentionLargeIconName = "icon_retention_large";
    public string eventIconName = "icon_event", eventLargeIconName = "icon_event_large";
    /// <summary>The clock "now" is read from (local time); tests set it.</summary>
    public Func<DateTime> Now = () => DateTime.Now;

    /// <summary>The wrapper every new manager takes; the desktop keeps the schedule in the data folder.</summary>
    public static Func<INotificationService> ServiceFactory { get; set; } =
        () => new DesktopNotifications(Path.Combine(SaveSystem.Folder, DesktopNotifications.FileName));

    /// <summary>
    /// A service assigned before Awake is kept; otherwise the factory makes one, in time for Start
    /// to use it.
    /// </summary>
    protected override void Awake() => manager ??= ServiceFactory();

    protected override void Start() => Guard(() => manager!.Initialize(Channels));

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused || manager is null) return;
        // Clearing comes first, or a second pause would add the same reminders again. It has its
        // own Guard, so scheduling still runs if clearing throws.
        Guard(manager.CancelAll);
        ScheduleCurrentNotifications();
    }

    public void ScheduleCurrentNotifications()
    {
        // Read once, so all delivery times in this pass count from the same moment. With the
        // default 24 h 30 min, leaving at 10:00 schedules a retention reminder for 10:30 the next
        // day.
        var now = Now();
        foreach (var r in notificationsAfterClosed)
            RetentionReminderTest(r.title, r.body, now + new TimeSpan(r.hours, r.minutes, r.seconds));
        foreach (var e in notificationEvents)
        {
            // A record that names no real date is skipped; the others are still scheduled.
            if (!TryDate(e, out var at)) { Log.Warning($"Notification \"{e.title}\" has no valid date ({e.year}-{e.month}-{e.day} {e.hours}:{e.minutes}:{e.seconds}); skipped"); continue; }
            EventAlarmTest(e.title, e.body, at);
        }
        var reminder = claimRewardReminder;
        if (!reminder.isActive) return;
        var days = reminder.randomizeDays ? GetRandomDaysAfterClose() : reminder.daysAfterClose;
        // Counts from today's midnight, not from the moment of leaving: at the default 12:30,
        // leaving at 18:00 with day 1 gives 12:30 tomorrow.
        var baseTime = now.Date + new TimeSpan(reminder.hours, reminder.minutes, reminder.seconds);
        foreach (var d in days) EventAlarmTest(reminder.title, reminder.body, baseTime.AddDays(d));
    }

    /// <summary>
    /// Returns false when the DateTime constructor or the addition goes out of range, as with a
    /// record whose year, month and day are still 0. With the default 24:30, 5 March becomes 00:30
    /// on 6 March.
    /// </summary>
    private static bool TryDate(NotificationEvent e, out DateTime at)
    {
        at = default;
        try
        {
            // Hours past 23 and the like roll over, as a time added to the day's midnight does.
            at = new DateTime(e.year, e.month, e.day, 0, 0, 0, DateTimeKind.Local) + new TimeSpan(e.hours, e.minutes, e.seconds);
            return true;
        }
        catch (ArgumentOutOfRangeException) { return false; }
    }

    /// <summary>
    /// Returns distinct days in the order drawn, unsorted; a maximum below the minimum gives an
    /// empty list, so no reward reminders are scheduled.
    /// </summary>
    public List<int> GetRandomDaysAfterClose()
    {
        var (min, max) = claimRewardReminder.minMaxDaysAfterClose;
        var list = new List<int>();
        if (max < min) return list;
        var random = Engine.Current.CosmeticRandom;
        for (int i = 1; i <= claimRewardReminder.notificationCount;)
        {
            int d = random.Range(min, max + 1);
            if (list.Contains(d)) i++;
            else list.Add(d);
        }
        return list;
    }

    /// <summary>
    /// An empty or null channel id falls back to the game channel. Without a service the call does
    /// nothing.
    /// </summary>
    public void SendNotification(string title, string body, DateTime deliveryTime, int? badgeNumber, bool reschedule, string channelId, string smallIcon, string largeIcon)
    {
        var n = new PendingNotification(title, body, string.IsNullOrEmpty(channelId) ? ChannelId : channelId, deliveryTime, smallIcon, largeIcon, badgeNumber, reschedule);
        if (manager is { } m) Guard(() => m.Schedule(n));
    }

    public void RetentionReminderTest(string title, string body, DateTime deliveryTime) =>
        SendNotification(title, body, deliveryTime, null, false, ReminderChannelId, retentionIconName, retentionLargeIconName);

    /// <summary>
    /// Serves both dated alarms and reward reminders, so both share the game channel and the event
    /// icons.
    /// </summary>
    public void EventAlarmTest(string title, string body, DateTime deliveryTime) =>
        SendNotification(title, body, deliveryTime, null, false, ChannelId, eventIconName, eventLargeIconName);

    /// <summary>
    /// Wrapping each call separately lets the remaining notifications go out after one fails.
    /// </summary>
    private static void Guard(Action call)
    {
        try { call(); }
        catch (Exception e) { Log.Warning($"The notification service threw {e.GetType().Name}: {e.Message}"); }
    }
}
