namespace Trilane.Desktop.Tests;

/// <summary>Window mode where no window can be opened: a clear message and a failing exit code, never a crash.</summary>
public sealed class WindowModeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("trilane-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(null)]          // no DISPLAY at all
    [InlineData("")]
    [InlineData(":4093")]       // a display nobody serves
    public void Without_a_display_the_window_mode_says_so_and_exits_1(string? display)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var run = new GameProcess(["--frames", "30", "--data-dir", _dir],
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });
        Assert.True(run.WaitForExit(60_000), "the game did not end");
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("Could not open the game window", run.StandardError);
        Assert.Contains("Use --headless", run.StandardError);
    }
}
