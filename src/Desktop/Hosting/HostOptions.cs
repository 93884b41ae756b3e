namespace Trilane.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed record HostOptions
{
    public bool Headless { get; init; }
    public long? Frames { get; init; }
    public bool Autoplay { get; init; }
    public int? Levels { get; init; }
    public int? Seed { get; init; }
    public string? DataDir { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>A file path, "-" for standard output, or null.</summary>
    public string? ReportPath { get; init; }
    public bool ValidateContent { get; init; }
    /// <summary>Demo scene to open instead of the game, e.g. "runner-lab".</summary>
    public string? Scene { get; init; }
    /// <summary>The services file of the stand-ins; null means the one in the data folder, if any.</summary>
    public string? ServicesPath { get; init; }
    /// <summary>Reachability says offline whatever the system reports.</summary>
    public bool Offline { get; init; }
    /// <summary>Multisampling asked for on the command line; null leaves it to the stored setting or the renderer.</summary>
    public MultisamplingMode? Multisampling { get; init; }
    /// <summary>The stored settings the engine is given (read from the data folder at start-up).</summary>
    public Trilane.Platform.SettingsStore? Settings { get; init; }
}
