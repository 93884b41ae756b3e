using System.Text.Json;

namespace Trilane.Platform;

/// <summary>
/// Stored player settings: string keys (case-sensitive, any characters) holding an int, a float or a string.
/// Kept in one JSON file (see <see cref="SettingsJson"/>), written atomically by <see cref="Save"/> when
/// something changed. Needs no engine; use it from the main thread.
/// <para>A missing file means defaults. A file that cannot be used at all is moved aside to
/// "&lt;name&gt;.corrupt-&lt;timestamp&gt;" with one logged error, and the store starts empty; it is never
/// overwritten before it was moved. A single bad entry is skipped with a warning.</para>
/// </summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, SettingValue> _entries = new(StringComparer.Ordinal);
    private string? _unmovedBadFile;

    /// <summary>A store kept in memory only (<see cref="Save"/> does nothing) until bound to a file.</summary>
    public SettingsStore() { }

    private SettingsStore(string filePath) => FilePath = System.IO.Path.GetFullPath(filePath);

    /// <summary>The file this store reads and writes; null for a memory-only store.</summary>
    public string? FilePath { get; }
    /// <summary>True when there are changes <see cref="Save"/> has not written yet.</summary>
    public bool IsDirty { get; private set; }
    /// <summary>A value changed since the last <see cref="Flush"/>.</summary>
    public bool HasUnflushedChanges { get; private set; }
    public int Count => _entries.Count;
    public IEnumerable<string> Keys => _entries.Keys;
    /// <summary>Where an unreadable file was moved on load, if that happened.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>Test seam: wraps the stream the temp file is written through.</summary>
    internal Func<Stream, Stream>? WrapWriteStream { get; set; }

    /// <summary>Opens the store kept in <paramref name="filePath"/>, reading what is there.</summary>
    public static SettingsStore Load(string filePath)
    {
        var store = new SettingsStore(filePath);
        store.ReadFile();
        return store;
    }

    // ---- Values ----

    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(key, out var v) && v.Kind == SettingKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _entries.TryGetValue(key, out var v) && v.Kind == SettingKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(key, out var v) && v.Kind == SettingKind.String ? v.String! : defaultValue;

    public void SetInt(string key, int value) => Put(key, SettingValue.Of(value));
    public void SetFloat(string key, float value) => Put(key, SettingValue.Of(value));
    public void SetString(string key, string value) => Put(key, SettingValue.Of(value ?? ""));

    public bool HasKey(string key) => _entries.ContainsKey(key);

    /// <summary>The type a key was stored with, or null when it is not stored.</summary>
    public SettingKind? KindOf(string key) => _entries.TryGetValue(key, out var v) ? v.Kind : null;

    public void DeleteKey(string key)
    {
        if (_entries.Remove(key)) IsDirty = HasUnflushedChanges = true;
    }

    public void DeleteAll()
    {
        if (_entries.Count == 0) return;
        _entries.Clear();
        IsDirty = HasUnflushedChanges = true;
    }

    private void Put(string key, SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_entries.TryGetValue(key, out var old) && old.SameAs(value)) return;
        _entries[key] = value;
        IsDirty = HasUnflushedChanges = true;
    }

    // ---- File ----

    /// <summary>
    /// Writes the file if anything changed: to a temp file in the same folder, flushed to disk, then moved over
    /// the old one. On failure the old file is left as it was, the error logged and the changes kept for the next try.
    /// </summary>
    public bool Save()
    {
        if (FilePath is null || !IsDirty) return true;
        if (_unmovedBadFile is not null && !MoveAside(_unmovedBadFile, out _))
        {
            Log.Error($"Settings not saved: '{FilePath}' is unreadable and could not be moved aside, so it is left as it is.");
            return false;
        }
        _unmovedBadFile = null;

        var temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(FilePath)!);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var stream = WrapWriteStream?.Invoke(file) ?? file;
                SettingsJson.Write(stream, _entries);
                stream.Flush();
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            IsDirty = false;
            return true;
        }
        catch (Exception e)
        {
            TryDelete(temp);
            Log.Error($"Settings could not be saved to '{FilePath}': {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Saves once if a value changed since the last flush; meant for the end of every frame, so a burst
    /// of changes costs one write. A failed write is not retried until the next change.
    /// </summary>
    public bool Flush()
    {
        if (!HasUnflushedChanges) return true;
        HasUnflushedChanges = false;
        return Save();
    }

    private void ReadFile()
    {
        var path = FilePath!;
        if (!File.Exists(path) && !Directory.Exists(path)) return;
        try
        {
            var bytes = File.ReadAllBytes(path);
            var skipped = new List<string>();
            var read = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
            SettingsJson.Read(bytes, read, (key, why) => skipped.Add($"'{key}' ({why})"));
            foreach (var (k, v) in read) _entries[k] = v;
            if (skipped.Count > 0)
            {
                Log.Warning($"Settings file '{path}': skipped {skipped.Count} bad entr{(skipped.Count == 1 ? "y" : "ies")}: {string.Join(", ", skipped)}.");
                IsDirty = true;   // the next save writes the cleaned file
            }
        }
        catch (Exception e)
        {
            var reason = e is JsonException ? "not valid JSON" : e.Message;
            if (MoveAside(path, out var aside))
            {
                MovedAsidePath = aside;
                Log.Error($"Settings file '{path}' is unreadable ({reason}); moved it to '{aside}' and started from defaults.");
            }
            else
            {
                _unmovedBadFile = path;
                Log.Error($"Settings file '{path}' is unreadable ({reason}) and could not be moved aside; started from defaults and it will not be overwritten.");
            }
        }
    }

    /// <summary>Renames a bad file (or a folder standing in its place) to "&lt;path&gt;.corrupt-&lt;UTC timestamp&gt;".</summary>
    private static bool MoveAside(string path, out string aside)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss");
        aside = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else if (File.Exists(path)) File.Move(path, aside);
            return true;
        }
        catch (Exception) { return false; }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (Exception) { /* best effort: a stray temp file is harmless */ }
    }
}
