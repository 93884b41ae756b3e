/*
 * Fills a notification manager with fixed texts and delays: two messages for after the game is
 * closed and one reward reminder for days 1, 3 and 7.
 */
namespace Trilane;

/// <summary>The game's local notification texts and times.</summary>
internal static class NotificationContent
{
    public static void Apply(NotificationManager m)
    {
        // Assigns a new list, so a second call replaces the entries instead of doubling them.
        m.notificationsAfterClosed =
        [
            new() { title = "Your runners miss you!", body = "The wheels are turning. Time a jump and win a level.", hours = 24, minutes = 30 },
            new() { title = "New tracks are waiting", body = "Come back and race the next level.", hours = 72, minutes = 0 },
        ];
        m.claimRewardReminder = new NotificationClaimRewardReminder
        {
            isActive = true,
            daysAfterClose = [1, 3, 7],
            title = "Coins to collect",
            body = "Win a level today and multiply your coins.",
            hours = 12, minutes = 30,
        };
    }
}
