using System.Text.Json;

namespace Trilane.Desktop.Tests;

public class HeadlessRunTests
{
    [Fact]
    public void A_headless_run_writes_a_summary_line_with_the_frame_figures()
    {
        var dir = Directory.CreateTempSubdirectory("trilane-run-");
        try
        {
            var report = Path.Combine(dir.FullName, "run.jsonl");
            var code = HeadlessRunner.Run(new HostOptions { Headless = true, Frames = 180, Seed = 5, ReportPath = report },
                e => GameScenes.Boot(e));
            Assert.Equal(0, code);
            var lines = File.ReadAllLines(report);
            var summary = JsonDocument.Parse(lines[^1]).RootElement;
            Assert.Equal(180, summary.GetProperty("frames").GetInt64());
            Assert.Equal(3.0, summary.GetProperty("simSeconds").GetDouble(), 2);
            Assert.Equal(150, summary.GetProperty("fixedSteps").GetInt64());
            foreach (var key in new[] { "wallSeconds", "frameMsP50", "frameMsP99", "allocBytesPerFrame", "gen0Collections", "rssMiB", "rssMiBEveryTenLevels" })
                Assert.True(summary.TryGetProperty(key, out _), key);
        }
        finally { dir.Delete(recursive: true); }
    }

    /// <summary>Report lines are compared line for line across builds: they read as the serializer writes them.</summary>
    [Fact]
    public void Report_lines_are_written_as_the_serializer_writes_them()
    {
        var line = new Dictionary<string, object?>
        {
            ["summary"] = true, ["level"] = 12, ["frames"] = 33272L, ["none"] = null, ["ok"] = false,
            ["simSeconds"] = 554.399, ["p50"] = 0.1, ["tiny"] = 1e-7, ["whole"] = 3.0, ["negative"] = -0.0, ["big"] = 1.2345678901234e15,
            ["result"] = "win", ["renderer"] = "llvmpipe (LLVM 19.1.7, 256 bits) \"quoted\" <&> é\u0001",
            ["nested"] = new[] { 1, 2 }, ["longs"] = new[] { 102L, -1L }, ["noLongs"] = Array.Empty<long>(),
        };
        Assert.Equal(JsonSerializer.Serialize(line), RunMonitor.ToJson(line));
    }
}

public class RepeatableRunTests
{
    /// <summary>Each run in its own process: what differs between processes (hash seeds, memory layout) must not change a race.</summary>
    [Fact]
    public void One_seed_plays_the_same_race_in_every_process()
    {
        var lines = new List<string>();
        for (int run = 0; run < 3; run++)
        {
            var dir = Directory.CreateTempSubdirectory("trilane-repeat-");
            try
            {
                using var p = new GameProcess("--headless", "--autoplay", "--levels", "1", "--seed", "7", "--data-dir", dir.FullName, "--report", "-");
                var line = p.WaitForLine("{\"level\"");
                Assert.True(p.WaitForExit(), "the run did not end");
                Assert.Equal(0, p.ExitCode);
                lines.Add(Assert.IsType<string>(line));
            }
            finally { dir.Delete(recursive: true); }
        }
        Assert.All(lines, l => Assert.Equal(lines[0], l));
    }

    /// <summary>
    /// Forty levels in two processes at once, line for line. The second collects garbage on a far smaller budget,
    /// so its collections and memory layout differ from the first's: a race that hangs on either parts here early
    /// (when a touching pair's contact was the first one the physics package listed, these parted at level 8, where
    /// two plain runs held until level 26). Forty levels keep a Debug build near a minute; TRILANE_REPEAT_LEVELS=100
    /// plays the whole hundred.
    /// </summary>
    [Fact]
    public void One_seed_plays_the_same_levels_in_two_processes()
    {
        int levels = int.TryParse(Environment.GetEnvironmentVariable("TRILANE_REPEAT_LEVELS"), out var n) && n > 0 ? n : 40;
        var dir = Directory.CreateTempSubdirectory("trilane-repeat-many-");
        try
        {
            string[] Args(string name) =>
                ["--headless", "--autoplay", "--levels", $"{levels}", "--seed", "7", "--data-dir", Path.Combine(dir.FullName, name), "--report", "-"];
            using var plain = new GameProcess(Args("plain"));
            using var squeezed = new GameProcess(Args("squeezed"), new Dictionary<string, string?> { ["DOTNET_GCgen0size"] = "0x200000" });
            const int Minutes = 15;   // a loaded machine plays a Debug build at a fraction of its quiet speed
            Assert.True(plain.WaitForExit(Minutes * 60_000), "the first run did not end");
            Assert.True(squeezed.WaitForExit(Minutes * 60_000), "the second run did not end");
            Assert.Equal(0, plain.ExitCode);
            Assert.Equal(0, squeezed.ExitCode);
            var a = LevelLines(plain);
            var b = LevelLines(squeezed);
            Assert.Equal(levels, a.Count);
            Assert.Equal(levels, b.Count);
            for (int i = 0; i < levels; i++)
                Assert.True(a[i] == b[i], $"the runs part at report line {i + 1}:\n  {a[i]}\n  {b[i]}");
        }
        finally { dir.Delete(recursive: true); }
    }

    private static List<string> LevelLines(GameProcess p) =>
        p.RemainingLines().Where(l => l.StartsWith("{\"level\"", StringComparison.Ordinal)).ToList();
}

public class ServicesRunTests
{
    /// <summary>Ads that fail, never answer or answer twice leave the autopilot's run going; the event log has every call, the user id only masked.</summary>
    [Fact]
    public void A_run_with_misbehaving_ad_services_plays_on_and_logs_every_call()
    {
        var dir = Directory.CreateTempSubdirectory("trilane-services-");
        try
        {
            var services = Path.Combine(dir.FullName, "half.json");
            File.WriteAllText(services, """
                { "delay": 0.3, "adSeconds": 1,
                  "ads": { "interstitial": { "load": ["ok", "fail"], "show": ["never", "twice"] },
                           "rewarded": { "load": ["fail", "ok"], "show": ["noreward", "both", "throw", "ok"] } },
                  "attribution": { "userId": "secret-user-42" } }
                """);
            var data = Path.Combine(dir.FullName, "data");
            using var p = new GameProcess(["--headless", "--autoplay", "--levels", "4", "--seed", "3", "--data-dir", data, "--services", services, "--report", "-"],
                new Dictionary<string, string?> { ["TRILANE_AUTOPLAY_CLAIM"] = "multiplied" });
            Assert.True(p.WaitForExit(), "the run did not end");
            Assert.Equal(0, p.ExitCode);
            Assert.Equal(4, p.RemainingLines().Count(l => l.StartsWith("{\"level\"", StringComparison.Ordinal)));
            var events = File.ReadAllLines(Path.Combine(data, "events.jsonl"));
            Assert.Contains(events, l => l.Contains("\"name\":\"ShowRewarded\""));
            Assert.Contains(events, l => l.Contains("\"name\":\"s_ad_request_sdk\""));
            Assert.DoesNotContain(events, l => l.Contains("secret-user-42"));
            Assert.Contains(events, l => l.Contains("se**********42"));
        }
        finally { dir.Delete(recursive: true); }
    }
}
