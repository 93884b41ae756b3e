using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Writes and reads the save file "/Dataa.plum" in the data folder. A write goes to a temporary
/// file beside it that replaces the old file only once it is complete on disk, so a crash or a full
/// disk mid-write never costs the purchases already saved. A file that cannot be decoded is moved
/// aside and reads as missing.
/// </summary>
public static class SaveSystem
{
    public const string FileName = "/Dataa.plum";

    /// <summary>The data folder: the engine's --data-dir when given, else the user's app-data folder.</summary>
    public static string Folder =>
        (Engine.HasCurrent ? Engine.Current.Options.DataDir : null) is { Length: > 0 } dir ? dir : DataFolder.Path;

    public static string FilePath => Folder + FileName;

    /// <summary>Writes the whole record; false (logged, old file untouched) when it could not be written.</summary>
    public static bool SavePlayer(SaveData saveData)
    {
        var path = FilePath;
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var bytes = SaveFileFormat.Encode(saveData);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            // The rename itself must reach the disk, or a power cut can bring back the old file.
            DurableFiles.SyncDirectoryOf(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            Log.Error($"Could not write the save file {path}: {e.Message}");
            try { if (File.Exists(temp)) File.Delete(temp); } catch (Exception) { /* the next save writes it anew */ }
            return false;
        }
    }

    /// <summary>The saved record, or null when there is none, it is no SaveData, or it cannot be decoded.</summary>
    public static SaveData? LoadSaveData()
    {
        var path = FilePath;
        if (!File.Exists(path)) return null;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not read the save file {path}: {e.Message}");
            return null;
        }

        switch (SaveFileFormat.Decode(bytes, out var data, out var problem))
        {
            case SaveFileFormat.Outcome.Loaded:
                return data;
            case SaveFileFormat.Outcome.NotSaveData:
                Log.Warning($"The save file {path} holds no SaveData ({problem}); starting a new record");
                return null;
            default:
                MoveAside(path, problem);
                return null;
        }
    }

    private static void MoveAside(string path, string? problem)
    {
        var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}";
        try
        {
            File.Move(path, aside);
            DurableFiles.SyncDirectoryOf(path);
            Log.Error($"The save file {path} could not be decoded ({problem}); moved it to {aside} and starting a new record");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The save file {path} could not be decoded ({problem}) nor moved aside ({e.Message}); starting a new record");
        }
    }
}
