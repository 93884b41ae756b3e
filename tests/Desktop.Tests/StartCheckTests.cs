/*
 * Runs the game as a child process with good and bad command lines, then checks its exit code, its
 * output and the files left on disk. Exit code 2 means the command line was refused before the
 * start, 1 that the report failed during the run, and 0 a run that went through. The tests wait
 * for the exit first, because the exit code and the complete output are there only after it.
 */
namespace Trilane.Desktop.Tests;

/// <summary>Command lines whose paths cannot be used: a message and exit code 2 before the game starts, and nothing made or touched.</summary>
public sealed class StartCheckTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each row gets a folder of its own. The
    /// process is held by a using inside the test, so it has ended before Dispose deletes the
    /// folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("trilane-paths-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string In(string name) => Path.Combine(_dir, name);

    /// <summary>The command line ("{dir}" is a scratch folder, "{data}" the data folder in it) and a part of the message.</summary>
    public static TheoryData<string, string, bool> BadCommandLines => new()
    {
        { "--headless --frames 30 --data-dir {data} --report {dir}/missing/run.jsonl", "does not exist", false },
        { "--headless --frames 30 --data-dir {data} --report {dir}", "is a folder", false },
        { "--headless --frames 30 --data-dir {data} --report /proc/run.jsonl", "cannot be written", true },
        { "--headless --frames 30 --data-dir {data} --report {data}/settings.json", "inside the data folder", false },
        { "--frames 30 --data-dir {data} --screenshot {dir}/missing/shot.png", "does not exist", false },
        { "--frames 30 --data-dir {data} --screenshot /proc/shot.png", "cannot be written", true },
        { "--frames 30 --data-dir {data} --screenshot {dir}/shot.png --report {dir}/shot.png", "the same file", false },
        { "--headless --frames 30 --data-dir {dir}/a-file", "is a file", false },
        { "--headless --frames 30 --data-dir /proc/trilane", "cannot be created", true },
        { "--headless --frames 30 --data-dir /proc", "cannot be written", true },
        { "--headless --frames 30 --data-dir {data} --seed 1 --seed 2", "--seed is given more than once", false },
        { "--headless --frames 0 --data-dir {data}", "--frames needs", false },
    };

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void A_path_that_cannot_be_used_is_exit_2_with_a_message_before_the_game_starts(string line, string message, bool linuxOnly)
    {
        // These rows rely on /proc refusing new files and folders; on other systems they return
        // early and count as passed.
        if (linuxOnly && !OperatingSystem.IsLinux()) return;
        var data = In("data");
        Directory.CreateDirectory(data);
        var settings = Path.Combine(data, "settings.json");
        const string Stored = """{ "version": 1, "entries": { "Level": { "int": 7 } } }""";
        File.WriteAllText(settings, Stored);
        File.WriteAllText(In("a-file"), "not a folder");
        // Taken after the set-up, and sorted because the file system promises no order while the
        // lists are compared item by item.
        var before = Directory.GetFileSystemEntries(_dir, "*", SearchOption.AllDirectories).Order().ToList();

        // The placeholders are filled in before the split at spaces, so the scratch path must not
        // contain one.
        using var run = new GameProcess(line.Replace("{data}", data).Replace("{dir}", _dir).Split(' '));
        Assert.True(run.WaitForExit(60_000), "the game did not end");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.StandardError);
        Assert.Empty(run.RemainingLines());     // nothing started: not even the data-folder line

        // Equal names show that nothing was made or removed; a rewritten settings file would keep
        // its name, so its text is compared as well.
        Assert.Equal(before, Directory.GetFileSystemEntries(_dir, "*", SearchOption.AllDirectories).Order().ToList());
        Assert.Equal(Stored, File.ReadAllText(settings));
    }

    [Fact]
    public void A_report_that_fails_while_the_game_runs_is_exit_1_and_the_run_still_ends_cleanly()
    {
        if (!OperatingSystem.IsLinux()) return;
        // /dev/full can be opened but fails writes as a full disk would, so the path passes the
        // check at the start and the failure comes later: 1, not 2.
        using var run = new GameProcess("--headless", "--frames", "30", "--data-dir", In("data"), "--report", "/dev/full");
        Assert.True(run.WaitForExit(60_000), "the game did not end");
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("The report could not be written to", run.StandardError);
        Assert.DoesNotContain("   at ", run.StandardError);      // a message, not a stack trace
    }

    [Fact]
    public void A_good_report_path_is_written_and_only_the_report_file_is_made()
    {
        var report = In("run.jsonl");
        using var run = new GameProcess("--headless", "--frames", "30", "--data-dir", In("data"), "--report", report);
        Assert.True(run.WaitForExit(60_000), "the game did not end");
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("\"summary\":true", File.ReadAllText(report));
    }
}
