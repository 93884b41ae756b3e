namespace Trilane.Platform;

/// <summary>Font names to TTF files. The painter loads what is registered here.</summary>
public static class FontRegistry
{
    public const string DefaultFont = "Comfortaa";
    private static readonly Dictionary<string, string> s_paths = new(StringComparer.OrdinalIgnoreCase)
    {
        [DefaultFont] = Path.Combine("assets", "fonts", "Comfortaa-Bold.ttf"),
    };

    /// <summary>Bumped whenever the set changes, so the painter loads new entries.</summary>
    public static int Version { get; private set; }

    /// <summary>Registers a font; a relative path is taken from the app folder.</summary>
    public static void Register(string name, string path)
    {
        if (string.IsNullOrWhiteSpace(name) || string.IsNullOrWhiteSpace(path)) { Log.Error("Font registration needs a name and a path"); return; }
        s_paths[name] = path;
        Version++;
    }

    public static IEnumerable<KeyValuePair<string, string>> All => s_paths;

    /// <summary>The full path of a registered font, or null.</summary>
    public static string? ResolvePath(string name) =>
        s_paths.TryGetValue(name, out var p) ? (Path.IsPathRooted(p) ? p : Path.Combine(AppContext.BaseDirectory, p)) : null;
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

/// <summary>The metric in force. Swapping it re-lays every text.</summary>
public static class TextMetrics
{
    private static ITextMetrics s_current = ApproximateTextMetrics.Instance;
    public static int Version { get; private set; }

    public static ITextMetrics Current
    {
        get => s_current;
        set { s_current = value ?? ApproximateTextMetrics.Instance; Version++; }
    }
}
