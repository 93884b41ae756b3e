namespace Trilane.Platform;

/// <summary>Font names to TTF files and the text metric in force, one set per engine (<see cref="Engine.Fonts"/>).</summary>
public sealed class FontState
{
    private readonly Dictionary<string, string> _paths = new(StringComparer.OrdinalIgnoreCase)
    {
        [FontRegistry.DefaultFont] = Path.Combine("assets", "fonts", "Comfortaa-Bold.ttf"),
    };
    private ITextMetrics _metrics = ApproximateTextMetrics.Instance;

    /// <summary>Bumped whenever the set changes, so the painter loads new entries.</summary>
    public int Version { get; private set; }

    /// <summary>Registers a font; a relative path is taken from the app folder. An empty name or path throws.</summary>
    public void Register(string name, string path)
    {
        if (string.IsNullOrWhiteSpace(name) || string.IsNullOrWhiteSpace(path)) throw new ArgumentException("Font registration needs a name and a path");
        _paths[name] = path;
        Version++;
    }

    public IEnumerable<KeyValuePair<string, string>> All => _paths;

    /// <summary>The full path of a registered font, or null.</summary>
    public string? ResolvePath(string name) =>
        _paths.TryGetValue(name, out var p) ? (Path.IsPathRooted(p) ? p : Path.Combine(AppContext.BaseDirectory, p)) : null;

    /// <summary>The metric in force. Swapping it re-lays every text.</summary>
    public ITextMetrics Metrics
    {
        get => _metrics;
        set { _metrics = value ?? ApproximateTextMetrics.Instance; MetricsVersion++; }
    }

    public int MetricsVersion { get; private set; }

    [ThreadStatic] private static FontState? t_detached;
    /// <summary>The current engine's set, or a per-thread one when no engine runs.</summary>
    internal static FontState Ambient => Engine.HasCurrent ? Engine.Current.Fonts : t_detached ??= new FontState();
}

/// <summary>Static access to the current engine's font names.</summary>
public static class FontRegistry
{
    public const string DefaultFont = "Comfortaa";

    public static int Version => FontState.Ambient.Version;
    public static void Register(string name, string path) => FontState.Ambient.Register(name, path);
    public static IEnumerable<KeyValuePair<string, string>> All => FontState.Ambient.All;
    public static string? ResolvePath(string name) => FontState.Ambient.ResolvePath(name);
}
