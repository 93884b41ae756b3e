/*
 * Writes entries through an EventLogState with small limits, closes the file and reads the folder
 * back. The current file has the plain name, and a higher number after it means an older file.
 * Each entry carries a number n, which shows after reading what was kept and in which order.
 */
namespace Trilane.Platform.Tests;

/// <summary>The event log on disk stays bounded: rotated at a size, the last few files kept, nothing out of order.</summary>
public sealed class EventLogRotationTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own empty folder, removed again
    /// by Dispose.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("trilane-events-").FullName;
    private string FilePath => Path.Combine(_dir, "events.jsonl");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static int N(string line) => System.Text.Json.JsonDocument.Parse(line).RootElement.GetProperty("fields").GetProperty("n").GetInt32();

    [Fact]
    public void A_growing_log_is_rotated_at_its_size_and_keeps_only_the_newest_files_in_order()
    {
        var log = new EventLogState { MaxFileBytes = 2_000, KeptFiles = 2 };
        Assert.True(log.OpenFile(FilePath));
        // The padding alone comes to 300 × 40 = 12,000 bytes, while three files of 2,000 hold
        // 6,000 at most, so old entries have to be dropped.
        for (int i = 0; i < 300; i++) log.Record("analytics", "level_end", ("n", i), ("pad", new string('x', 40)));
        log.CloseFile();

        var files = Directory.GetFiles(_dir).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[] { "events.jsonl", "events.jsonl.1", "events.jsonl.2" }, files);
        foreach (var f in Directory.GetFiles(_dir)) Assert.InRange(new FileInfo(f).Length, 1, 2_000);

        // Oldest file first, the newest entries last and complete: every line whole, no gap, ending at the last one.
        var numbers = new[] { ".2", ".1", "" }.SelectMany(s => File.ReadAllLines(FilePath + s)).Select(N).ToList();
        Assert.Equal(299, numbers[^1]);
        // Counting up from the first number kept must give the same list; a lost, doubled or
        // swapped entry breaks it.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers);
        Assert.True(numbers[0] > 0, "the oldest entries were dropped");
    }

    [Fact]
    public void A_file_left_over_size_is_rotated_when_opened_and_one_entry_larger_than_the_size_still_goes_in()
    {
        File.WriteAllText(FilePath, new string('x', 5_000) + "\n");
        var log = new EventLogState { MaxFileBytes = 1_000, KeptFiles = 1 };
        Assert.True(log.OpenFile(FilePath));
        log.Record("ads", "show", ("n", 1), ("big", new string('y', 3_000)));
        // The first entry, over 3,000 bytes, went alone into the fresh file. This one no longer
        // fits, so the first moves to ".1" and replaces the old file there, as only one is kept.
        log.Record("ads", "show", ("n", 2));
        log.CloseFile();

        Assert.Equal(2, N(File.ReadAllLines(FilePath).Single()));
        Assert.Equal(1, N(File.ReadAllLines(FilePath + ".1").Single()));     // the old over-size file is gone
        Assert.False(File.Exists(FilePath + ".2"));
    }

    [Fact]
    public void Flushing_a_folder_works_on_a_real_one_and_fails_quietly_on_a_missing_one()
    {
        Assert.True(DurableFiles.SyncDirectory(_dir));
        // The log file itself does not exist in this test; its folder is enough.
        Assert.True(DurableFiles.SyncDirectoryOf(FilePath));
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
            Assert.False(DurableFiles.SyncDirectory(Path.Combine(_dir, "missing")));
    }
}
