using Trilane.Platform;

namespace Trilane.Desktop;

/// <summary>
/// The paths of the command line tried against the file system before the game starts, so a path that
/// cannot be used is a clear message and exit code 2 rather than a failure mid-run or a run that quietly
/// saves nothing. Nothing here creates a folder except the data folder itself, which is the game's own.
/// </summary>
internal static class StartChecks
{
    /// <summary>What is wrong with the paths of <paramref name="o"/>, or null when they can all be used.</summary>
    public static string? Problem(HostOptions o)
    {
        string? dataDir = null;
        if (o.DataDir is not null && DataDirProblem(o.DataDir, out dataDir) is { } d) return d;
        dataDir ??= SafeFullPath(DataFolder.DefaultPath);
        if (o.ReportPath is { } report && report != "-" && OutputProblem("--report", report, dataDir) is { } r) return r;
        if (o.ScreenshotPath is { } shot && OutputProblem("--screenshot", shot, dataDir) is { } s) return s;
        if (o.ReportPath is { } rp && rp != "-" && o.ScreenshotPath is { } sp && SafeFullPath(rp) == SafeFullPath(sp))
            return "--report and --screenshot name the same file";
        return null;
    }

    /// <summary>The data folder must be a folder the game can create and write a file in.</summary>
    private static string? DataDirProblem(string path, out string? full)
    {
        full = SafeFullPath(path);
        if (full is null) return $"--data-dir '{path}' is not a valid path";
        if (File.Exists(full)) return $"--data-dir '{full}' is a file, not a folder";
        try { Directory.CreateDirectory(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"--data-dir '{full}' cannot be created: {e.Message}";
        }
        var probe = Path.Combine(full, $".write-check-{Environment.ProcessId}");
        try
        {
            using (var f = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                f.WriteByte(0);
                f.Flush(flushToDisk: true);
            }
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"--data-dir '{full}' cannot be written to: {e.Message}";
        }
    }

    /// <summary>
    /// A file the run writes: its folder must exist (it is not created), the path must not be a folder,
    /// must not lie in the data folder (where it could overwrite the player's settings or save), and
    /// must open for writing. A file made by the check is removed again.
    /// </summary>
    private static string? OutputProblem(string flag, string path, string? dataDir)
    {
        var full = SafeFullPath(path);
        if (full is null) return $"{flag} '{path}' is not a valid path";
        if (Directory.Exists(full)) return $"{flag} '{full}' is a folder, not a file";
        var dir = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return $"{flag} '{full}': the folder '{dir}' does not exist (it is not created)";
        if (dataDir is not null && IsInside(full, dataDir))
            return $"{flag} '{full}' is inside the data folder '{dataDir}', where the game keeps its own files; choose a path outside it";
        var existed = File.Exists(full);
        try
        {
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{flag} '{full}' cannot be written: {e.Message}";
        }
    }

    private static bool IsInside(string file, string folder)
    {
        var f = Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar;
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return file.StartsWith(f, comparison);
    }

    private static string? SafeFullPath(string path)
    {
        try { return Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
    }
}
