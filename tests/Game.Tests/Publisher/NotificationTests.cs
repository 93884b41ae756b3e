/*
 * Checks the local notifications that NotificationManager schedules when the game loses focus, and
 * how DesktopNotifications keeps them in a file. Manager builds the component with a chosen
 * service and a fixed clock, so delivery times can be compared exactly. Focus changes on the
 * headless host stand for the player leaving and returning.
 */
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>Local notifications scheduled when the player leaves, kept in the data folder.</summary>
public class NotificationTests
{
    /// <summary>
    /// The time of day, 18:15, lies after the reward hour of 12:30 used below, so reward times
    /// cannot be mistaken for offsets from now.
    /// </summary>
    private static readonly DateTime Now = new(2026, 3, 10, 18, 15, 0, DateTimeKind.Local);

    private static NotificationManager Manager(INotificationService service)
    {
        var m = new SceneObject("Notifications").AddComponent<NotificationManager>();
        m.manager = service;
        m.Now = () => Now;
        return m;
    }

    [Fact]
    public void A_pause_replaces_the_schedule_with_retention_reminders_alarms_and_reward_days()
    {
        var dir = Directory.CreateTempSubdirectory("trilane-notify-").FullName;
        try
        {
            var path = Path.Combine(dir, DesktopNotifications.FileName);
            using (var host = new HeadlessHost())
            using (var cap = Log.Capture())
            {
                var m = Manager(new DesktopNotifications(path));
                m.notificationsAfterClosed = [new() { title = "Back soon", hours = 24, minutes = 30 }];
                // The first alarm lies in the past and is scheduled all the same. The second has
                // only a title, so its date fields stay at zero and form no date.
                m.notificationEvents = [new() { title = "Past", year = 2020, month = 1, day = 2, hours = 9, minutes = 0 }, new() { title = "Invalid" }];
                m.claimRewardReminder = new() { isActive = true, daysAfterClose = [1, 3, 7], title = "Reward", hours = 12, minutes = 30 };
                host.Step();
                Assert.Equal("game_channel0,news_channel2,reminder_channel1", EventLog.Entries.Single(e => e.Name == "Initialize" && e.Service == "notifications").Field("channels"));

                // Focus is lost twice in this sequence, which is also why the warning about the
                // invalid alarm is expected twice.
                host.SetFocus(false); host.Step();
                host.SetFocus(true); host.Step();
                host.SetFocus(false); host.Step();
                var s = m.manager!.Scheduled;
                // Each pause cancels what the last one scheduled, so nothing is doubled.
                Assert.Equal(["Back soon", "Past", "Reward", "Reward", "Reward"], s.Select(n => n.Title).ToArray());
                Assert.Equal(Now.AddHours(24.5), s[0].DeliveryTime);
                Assert.Equal("reminder_channel1", s[0].Group);
                Assert.Equal(new DateTime(2020, 1, 2, 9, 0, 0), s[1].DeliveryTime);
                // Days are counted from the date of leaving and the hour is set afterwards: 1, 3
                // and 7 days after 10 March give the 11th, 13th and 17th at 12:30.
                Assert.Equal([new DateTime(2026, 3, 11, 12, 30, 0), new DateTime(2026, 3, 13, 12, 30, 0), new DateTime(2026, 3, 17, 12, 30, 0)], s.Skip(2).Select(n => n.DeliveryTime).ToArray());
                Assert.All(s.Skip(1), n => Assert.Equal("game_channel0", n.Group));
                Assert.Equal(2, cap.Messages.Count(l => l.Contains("\"Invalid\" has no valid date")));
            }
            // A second start sees what the first scheduled.
            Assert.Equal(5, new DesktopNotifications(path).Scheduled.Count);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData(1, 15, 5)]
    [InlineData(3, 3, 4)]
    [InlineData(2, 6, 50)]
    public void Random_reward_days_are_distinct_and_within_the_range(int min, int max, int count)
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 4 });
        var m = Manager(new DesktopNotifications(Path.Combine(Path.GetTempPath(), "unused-" + Guid.NewGuid() + ".json")));
        m.claimRewardReminder = new() { minMaxDaysAfterClose = (min, max), notificationCount = count };
        var days = m.GetRandomDaysAfterClose();
        Assert.Equal(days.Count, days.Distinct().Count());
        Assert.All(days, d => Assert.InRange(d, min, max));
        // Both ends count, so 2 to 6 holds five days. Asking for 50 must yield exactly those five,
        // while smaller requests may give fewer days than asked for.
        Assert.InRange(days.Count, 1, max - min + 1);
        if (count >= 50) Assert.Equal(max - min + 1, days.Count);
    }

    [Fact]
    public void A_damaged_schedule_file_is_read_as_empty()
    {
        var path = Path.Combine(Path.GetTempPath(), "trilane-notify-bad-" + Guid.NewGuid() + ".json");
        File.WriteAllText(path, "{ not a list");
        try
        {
            // Capturing starts before the file is read, otherwise the warning would be missed.
            using var cap = Log.Capture();
            Assert.Empty(new DesktopNotifications(path).Scheduled);
            Assert.Contains(cap.At(LogLevel.Warning), l => l.Contains("could not be read"));
        }
        finally { File.Delete(path); }
    }
}
