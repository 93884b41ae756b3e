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

/// <summary>
/// Glyph metrics for text layout, in units of the font size (an advance of 0.5 at size 40 is 20 units).
/// Headless runs use <see cref="ApproximateTextMetrics"/>; the desktop painter installs the real ones.
/// </summary>
public interface ITextMetrics
{
    float Advance(string font, char c);
    /// <summary>Distance between baselines of consecutive lines.</summary>
    float LineHeight(string font);
}

/// <summary>An average-width metric so layout works without the native font library.</summary>
public sealed class ApproximateTextMetrics : ITextMetrics
{
    public static readonly ApproximateTextMetrics Instance = new();

    public float Advance(string font, char c) => c switch
    {
        ' ' => 0.3f,
        '\n' or '\r' => 0f,
        'i' or 'l' or 'j' or 'ı' or '.' or ',' or ':' or ';' or '!' or '\'' or '|' => 0.28f,
        'm' or 'w' or 'M' or 'W' => 0.85f,
        >= 'A' and <= 'Z' => 0.68f,
        _ => 0.56f,
    };

    public float LineHeight(string font) => 1.15f;
}

/// <summary>Static access to the current engine's text metric. Swapping it re-lays every text.</summary>
public static class TextMetrics
{
    public static int Version => FontState.Ambient.MetricsVersion;

    public static ITextMetrics Current
    {
        get => FontState.Ambient.Metrics;
        set => FontState.Ambient.Metrics = value;
    }
}
