using System.Runtime.InteropServices;
using System.Text.Json;
using Trilane.Platform;

namespace Trilane.Desktop.Tests;

/// <summary>The game ended from outside: what it stored must survive, and SIGTERM is a clean quit.</summary>
public class KilledRunTests
{
    private static string[] Args(string dataDir, params string[] more) =>
        ["--headless", "--autoplay", "--seed", "7", "--data-dir", dataDir, "--report", "-", .. more];

    /// <summary>Polls the settings file until it holds the level; the store as read then, or null.</summary>
    private static SettingsStore? WaitForStoredLevel(string file, int level, int timeoutMs = 30_000)
    {
        var deadline = Environment.TickCount64 + timeoutMs;
        while (Environment.TickCount64 < deadline)
        {
            if (File.Exists(file))
            {
                // The file is replaced by a rename, so a read sees a whole file or the one before.
                using var quiet = Log.Capture();
                var stored = SettingsStore.Load(file);
                if (stored.GetInt("Level") == level) return stored;
            }
            Thread.Sleep(1);
        }
        return null;
    }

    [Fact]
    public void A_win_killed_on_the_win_screen_is_kept_and_the_next_start_shows_the_next_level()
    {
        var dir = Directory.CreateTempSubdirectory("trilane-killed-");
        try
        {
            var file = Path.Combine(dir.FullName, PlayerSettings.FileName);
            // The autopilot leaves the win screen up: however fast the run, the kill lands before a claim.
            using (var first = new GameProcess(Args(dir.FullName), new Dictionary<string, string?> { ["TRILANE_AUTOPLAY_CLAIM"] = "none" }))
            {
                var won = first.WaitForLine("{\"level\"");
                Assert.NotNull(won);
                Assert.Equal("win", JsonDocument.Parse(won).RootElement.GetProperty("result").GetString());
                var stored = WaitForStoredLevel(file, 1);
                first.Kill();
                Assert.NotNull(stored);
                // Stored while the win screen was still up: its coins were not claimed yet.
                Assert.False(stored.HasKey("Coin"), "the level reached the file only when the win screen was left");
            }
            Assert.Equal(1, SettingsStore.Load(file).GetInt("Level"));

            using var second = new GameProcess(Args(dir.FullName, "--levels", "1"));
            var next = second.WaitForLine("{\"level\"");
            Assert.True(second.WaitForExit(), "the second run did not end");
            Assert.NotNull(next);
            Assert.Equal(2, JsonDocument.Parse(next).RootElement.GetProperty("level").GetInt32());
        }
        finally { dir.Delete(recursive: true); }
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    [Theory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    public void A_terminating_signal_quits_after_the_frame_in_progress_like_a_closed_window(int signal, string name)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        var dir = Directory.CreateTempSubdirectory("trilane-term-");
        try
        {
            using var run = new GameProcess(Args(dir.FullName));
            Assert.NotNull(run.WaitForLine("{\"level\""));
            Assert.Equal(0, SendSignal(run.Id, signal));
            var summary = run.WaitForLine("{\"summary\"");
            Assert.True(run.WaitForExit(30_000), $"{name} did not end the run");
            Assert.Equal(0, run.ExitCode);
            Assert.NotNull(summary);
            Assert.Contains($"{name}: quit after the frame in progress", File.ReadAllText(Path.Combine(dir.FullName, "trilane.log")));
            Assert.Equal(1, SettingsStore.Load(Path.Combine(dir.FullName, PlayerSettings.FileName)).GetInt("Level"));
        }
        finally { dir.Delete(recursive: true); }
    }
}
