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
    }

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
    public void Unknown_flags_and_bad_values_are_errors(params string[] args)
    {
        var (o, error) = CommandLine.Parse(args);
        Assert.Null(o);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void Help_is_neither_options_nor_an_error()
    {
        Assert.Equal((null, null), CommandLine.Parse(["--help"]));
        Assert.Contains("--validate-content", CommandLine.Usage);
    }
}
