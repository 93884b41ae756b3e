namespace Trilane.Platform;

/// <summary>
/// The game's persistent data folder: settings, saves and logs. By default the user's application-data
/// folder ("~/.config/TrilaneDash" on Linux); <see cref="Override"/> points it elsewhere (--data-dir).
/// The folder is created on first use; when it cannot be, an error is logged and a temp folder is used.
/// </summary>
public static class DataFolder
{
    public const string GameFolderName = "TrilaneDash";

    private static string? s_override;
    private static string? s_resolved;

    /// <summary>Uses <paramref name="path"/> (or the default again, when null) from the next access on.</summary>
    public static void Override(string? path)
    {
        s_override = string.IsNullOrWhiteSpace(path) ? null : path;
        s_resolved = null;
    }

    /// <summary>Where data goes when nothing overrides it.</summary>
    public static string DefaultPath
    {
        get
        {
            var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            return string.IsNullOrEmpty(appData) ? FallbackPath : System.IO.Path.Combine(appData, GameFolderName);
        }
    }

    /// <summary>The folder in use, created if needed.</summary>
    public static string Path => s_resolved ??= Resolve(s_override ?? DefaultPath);

    /// <summary>A file or folder name inside the data folder.</summary>
    public static string Combine(string name) => System.IO.Path.Combine(Path, name);

    internal static string FallbackPath => System.IO.Path.Combine(System.IO.Path.GetTempPath(), GameFolderName);

    private static string Resolve(string wanted)
    {
        if (TryCreate(wanted, out var full, out var error)) return full;
        var fallback = FallbackPath;
        if (TryCreate(fallback, out var fallbackFull, out var fallbackError))
        {
            Log.Error($"Data folder '{wanted}' could not be created ({error}); using '{fallbackFull}' instead.");
            return fallbackFull;
        }
        var temp = System.IO.Path.GetTempPath();
        Log.Error($"Data folder '{wanted}' could not be created ({error}), nor '{fallback}' ({fallbackError}); using '{temp}'.");
        return temp;
    }

    private static bool TryCreate(string path, out string full, out string error)
    {
        full = path;
        error = "";
        try
        {
            full = System.IO.Path.GetFullPath(path);
            Directory.CreateDirectory(full);
            return true;
        }
        catch (Exception e)
        {
            error = e.Message;
            return false;
        }
    }
}
