/*
 * Checks the event log as a ring in memory and as a file of JSON lines, with haptics as one of its
 * sources: each request is recorded there as well as sent to the device. The static calls go to
 * the current engine, so the host made for each test gives it an empty log and fresh haptics.
 * Tests that open a file close it before reading it back.
 */
using System.Text.Json;

namespace Trilane.Platform.Tests;

public class HapticsAndEventLogTests : IDisposable
{
    // Each test's engine has its own event log and haptics; a test may make a newer one.
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Each_haptic_request_is_recorded_in_order_and_disabled_haptics_record_nothing()
    {
        // Newer than the host in the field, so the calls below go to this one, and its three steps
        // give the entries frame 3.
        using var host = new HeadlessHost();
        host.Step(3);
        Haptics.Light(); Haptics.Medium(); Haptics.Success(); Haptics.Failure(); Haptics.Play(HapticKind.Selection);
        Haptics.Enabled = false;
        Haptics.Play(HapticKind.Heavy);
        var e = EventLog.Entries;
        Assert.Equal(["light", "medium", "success", "failure", "selection"], e.Select(x => x.Name));
        Assert.All(e, x => { Assert.Equal("haptics", x.Service); Assert.Equal(3, x.Frame); });
    }

    [Fact]
    public void A_failing_device_hook_is_switched_off_after_one_logged_error()
    {
        using var cap = Log.Capture();
        int calls = 0;
        // The hook throws on the first request and is not called for the second, yet both requests
        // are still recorded.
        Haptics.Service = new LoggingHaptics(_ => { calls++; throw new InvalidOperationException("no pad"); });
        Haptics.Medium(); Haptics.Medium();
        Assert.Equal(1, calls);
        Assert.Single(cap.At(LogLevel.Error));
        Assert.Equal(2, EventLog.Entries.Count);
    }

    [Fact]
    public void The_ring_keeps_only_the_most_recent_entries()
    {
        // Records the numbers 0 to Capacity + 9. The first ten are pushed out, so the oldest one
        // left is 10.
        for (int i = 0; i < EventLog.Capacity + 10; i++) EventLog.Record("ads", "show", ("n", i));
        var e = EventLog.Entries;
        Assert.Equal(EventLog.Capacity, e.Count);
        Assert.Equal(10, e[0].Field("n"));
        Assert.Equal(EventLog.Capacity + 9, e[^1].Field("n"));
        EventLog.Clear();
        Assert.Empty(EventLog.Entries);
    }

    [Fact]
    public void The_file_gets_one_json_object_per_line_with_time_frame_service_name_and_fields()
    {
        // The folder is not created here, so OpenFile has to create it. The new Guid keeps runs
        // from sharing one.
        var dir = Path.Combine(Path.GetTempPath(), "trilane-eventlog-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(dir, "events.jsonl");
        try
        {
            using var host = new HeadlessHost();
            Assert.True(EventLog.OpenFile(path));
            host.Step(2);
            // Covers the kinds of value a field may hold. The field called "time" must not clash
            // with the entry's own time, as fields have their own object. JSON has no number for
            // NaN, so it is written as text, and an enum is written by its name.
            EventLog.Record("analytics", "level_end", ("level", 3), ("time", 41.5), ("won", true), ("who", "runner \"A\""), ("none", null), ("bad", float.NaN), ("kind", HapticKind.Light));
            Haptics.Success();
            EventLog.CloseFile();
            // Recorded after closing, so it must not reach the file, which keeps two lines: this
            // level_end and the haptic success.
            EventLog.Record("analytics", "after_close");

            var lines = File.ReadAllLines(path);
            Assert.Equal(2, lines.Length);
            using var doc = JsonDocument.Parse(lines[0]);
            var root = doc.RootElement;
            Assert.Equal(["time", "frame", "service", "name", "fields"], root.EnumerateObject().Select(p => p.Name));
            Assert.True(DateTime.TryParse(root.GetProperty("time").GetString(), out _));
            Assert.Equal(2, root.GetProperty("frame").GetInt64());
            Assert.Equal("analytics", root.GetProperty("service").GetString());
            var f = root.GetProperty("fields");
            Assert.Equal(3, f.GetProperty("level").GetInt32());
            Assert.Equal(41.5, f.GetProperty("time").GetDouble());
            Assert.True(f.GetProperty("won").GetBoolean());
            Assert.Equal("runner \"A\"", f.GetProperty("who").GetString());
            Assert.Equal(JsonValueKind.Null, f.GetProperty("none").ValueKind);
            Assert.Equal("NaN", f.GetProperty("bad").GetString());
            Assert.Equal("Light", f.GetProperty("kind").GetString());
            using var second = JsonDocument.Parse(lines[1]);
            Assert.Equal("success", second.RootElement.GetProperty("name").GetString());
        }
        finally { EventLog.CloseFile(); if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void An_unwritable_path_is_refused_with_a_warning_and_recording_goes_on()
    {
        using var cap = Log.Capture();
        // A real file used as if it were a folder, so no file can be created beneath it.
        var file = Path.GetTempFileName();
        try
        {
            Assert.False(EventLog.OpenFile(Path.Combine(file, "inside-a-file.jsonl")));
            EventLog.Record("review", "ask");
            // The entry still reaches the ring in memory, so a refused file costs one warning and
            // no entries.
            Assert.Single(EventLog.Entries);
            Assert.Single(cap.At(LogLevel.Warning));
        }
        finally { File.Delete(file); }
    }
}
