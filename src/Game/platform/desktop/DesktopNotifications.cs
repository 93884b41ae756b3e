/*
 * Keeps the list of scheduled notifications in memory and mirrors it to a JSON file, without
 * showing any notification. The constructor loads the file once; after that the list in memory
 * leads, and Schedule and CancelAll each change it, log the call and rewrite the whole file.
 */
using System.Text.Json;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Local notifications on the desktop: the schedule is kept in "notifications.json" in the data folder, so
/// the next start sees what this one scheduled; every call is recorded under "notifications". A damaged
/// file is logged and read as an empty schedule.
/// </summary>
public sealed class DesktopNotifications : INotificationService
{
    public const string Service = "notifications";
    public const string FileName = "notifications.json";
    private readonly string _path;
    private readonly List<PendingNotification> _scheduled;

    public DesktopNotifications(string path)
    {
        _path = path;
        _scheduled = Read(path);
    }

    /// <summary>
    /// This is the live list, not a copy: a later Schedule or CancelAll changes what a holder sees,
    /// and would break a loop running over it.
    /// </summary>
    public IReadOnlyList<PendingNotification> Scheduled => _scheduled;

    public void Initialize(IReadOnlyList<NotificationChannel> channels) =>
        EventLog.Record(Service, "Initialize", ("channels", string.Join(",", channels.Select(c => c.Id))));

    public void Schedule(PendingNotification n)
    {
        // Added without a check for duplicates. If writing fails, the entry still counts for this
        // run but is missing at the next start.
        _scheduled.Add(n);
        EventLog.Record(Service, "Schedule", ("title", n.Title), ("group", n.Group), ("deliveryTime", n.DeliveryTime.ToString("O")), ("reschedule", n.Reschedule));
        Write();
    }

    public void CancelAll()
    {
        _scheduled.Clear();
        EventLog.Record(Service, "CancelAll");
        Write();
    }

    private static List<PendingNotification> Read(string path)
    {
        try
        {
            if (!File.Exists(path)) return new();
            // A file holding just the JSON word null deserializes to null, which becomes an empty
            // list here.
            return JsonSerializer.Deserialize<List<PendingNotification>>(File.ReadAllText(path)) ?? new();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"Notifications file '{path}' could not be read ({e.Message}); starting with none scheduled");
            return new();
        }
    }

    private void Write()
    {
        try
        {
            // Writing to a side file first means that a write broken off halfway leaves the
            // previous schedule intact.
            var tmp = _path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(_scheduled, new JsonSerializerOptions { WriteIndented = true }));
            File.Move(tmp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Notifications file '{_path}' could not be written ({e.Message})");
        }
    }
}
