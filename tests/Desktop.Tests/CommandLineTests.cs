/*
 * Checks how command line arguments become host options. Parse gives back a pair of options and
 * error: good input fills the first, bad input the second, and a help request neither. The
 * duplicate tests take their flags both from a hand-written list and from the usage text, so a
 * flag added to the usage is covered without editing this class. The last theory covers the
 * autopilot reaction time, which comes as environment text instead of a flag.
 */
namespace Trilane.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Every_documented_flag_is_read()
    {
        var (o, error) = CommandLine.Parse(["--headless", "--frames", "600", "--autoplay", "--levels", "5", "--seed", "-7",
            "--data-dir", "/tmp/d", "--report", "-", "--scene", "ui"]);
        Assert.Null(error);
        Assert.Equal(new HostOptions { Headless = true, Frames = 600, Autoplay = true, Levels = 5, Seed = -7, DataDir = "/tmp/d", ReportPath = "-", Scene = "ui" }, o);
        Assert.True(CommandLine.Parse(["--validate-content"]).options!.ValidateContent);
        Assert.Equal("f.png", CommandLine.Parse(["--screenshot", "f.png"]).options!.ScreenshotPath);
        // If parsing failed, the pattern yields the default pair (null, false), so the assertion
        // fails with a readable difference instead of a null dereference.
        Assert.Equal(("s.json", true), CommandLine.Parse(["--services", "s.json", "--offline"]).options is { } so ? (so.ServicesPath, so.Offline) : default);
        Assert.Equal(MultisamplingMode.Off, CommandLine.Parse(["--multisampling", "off"]).options!.Multisampling);
        // Without the flag the mode stays null, which keeps "not chosen" apart from an explicit
        // Off.
        Assert.Null(CommandLine.Parse([]).options!.Multisampling);
    }

    /// <summary>
    /// Rows cover a missing value, a value out of range, a wrong file type and flags that do not go
    /// together. 9999999999 does not fit in an int, and in "--report --headless" the second flag
    /// must not be swallowed as the report path.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--levels", "3")]                    // needs --autoplay
    [InlineData("--autoplay", "--levels", "-1")]
    [InlineData("--seed", "9999999999")]
    [InlineData("--data-dir")]
    [InlineData("--screenshot", "shot.jpg")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--report", "--headless")]
    [InlineData("--services")]
    [InlineData("--services", "--offline")]
    [InlineData("--multisampling")]
    [InlineData("--multisampling", "8x")]
    public void Unknown_flags_and_bad_values_are_errors(params string[] args)
    {
        var (o, error) = CommandLine.Parse(args);
        Assert.Null(o);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    /// <summary>One good use of each flag; given twice it is an error, whatever the values.</summary>
    public static TheoryData<string[]> OneUseOfEachFlag => new()
    {
        new[] { "--headless" }, new[] { "--frames", "5" }, new[] { "--autoplay" }, new[] { "--levels", "2" },
        new[] { "--seed", "1" }, new[] { "--data-dir", "/tmp/d" }, new[] { "--screenshot", "a.png" },
        new[] { "--report", "-" }, new[] { "--validate-content" }, new[] { "--scene", "ui" },
        new[] { "--services", "s.json" }, new[] { "--offline" }, new[] { "--multisampling", "auto" },
    };

    [Theory]
    [MemberData(nameof(OneUseOfEachFlag))]
    public void A_flag_given_twice_is_an_error_naming_it(string[] use)
    {
        // Another flag sits between the two uses, so the repeat is found even when not adjacent:
        // "--levels 2 --autoplay --levels 2". When --autoplay itself is under test the filler is
        // --headless, which keeps the count at two.
        var (o, error) = CommandLine.Parse([.. use, "--autoplay" == use[0] ? "--headless" : "--autoplay", .. use]);
        Assert.Null(o);
        Assert.Equal($"{use[0]} is given more than once", error);
    }

    [Fact]
    public void Every_flag_of_the_usage_text_given_twice_is_refused()
    {
        var flags = System.Text.RegularExpressions.Regex.Matches(CommandLine.Usage, @"(?<=\s)--[a-z-]+").Select(m => m.Value).Distinct().ToList();
        // Guards the pattern above: if it matched nothing, the loop below would pass without
        // checking a flag.
        Assert.Contains("--report", flags);
        // Only the presence of an error is checked, because a flag that takes a value may be
        // refused for lacking one before the repeat is noticed. Help is left out since it gives no
        // error.
        foreach (var flag in flags.Where(f => f != "--help"))
            Assert.NotNull(CommandLine.Parse([flag, flag]).error);
    }

    [Fact]
    public void Help_is_neither_options_nor_an_error()
    {
        Assert.Equal((null, null), CommandLine.Parse(["--help"]));
        Assert.Contains("--validate-content", CommandLine.Usage);
    }

    [Theory]
    [InlineData(null, 0f, false)]
    [InlineData("0.3", 0.3f, false)]
    [InlineData("2", 2f, false)]
    [InlineData("-0.5", 0f, true)]
    [InlineData("5", 0f, true)]
    [InlineData("slow", 0f, true)]
    [InlineData("NaN", 0f, true)]
    public void The_autopilot_reaction_time_is_read_from_the_environment_or_falls_back_to_none(string? text, float expected, bool logged)
    {
        using var log = Trilane.Platform.Log.Capture();
        // Unset text gives zero silently, while refused text gives zero and an error. The rows put
        // the upper limit somewhere from 2 up to but not including 5.
        Assert.Equal(expected, AppMain.ReadReactionTime(text));
        Assert.Equal(logged, log.At(Trilane.Platform.LogLevel.Error).Any(m => m.StartsWith("TRILANE_AUTOPLAY_REACTION")));
    }
}
