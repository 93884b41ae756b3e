using System.Buffers;
using System.Text.Json;

namespace Trilane.Platform;

/// <summary>
/// Stored player settings: string keys (case-sensitive, any characters) holding an int, a float or a string.
/// Kept in one JSON file (see <see cref="SettingsJson"/>), written atomically by <see cref="Save"/> when
/// something changed. Needs no engine; use it from the main thread.
/// <para>A missing file means defaults. A file that cannot be used at all (not JSON, larger than
/// <see cref="MaxFileBytes"/>) is moved aside to "&lt;name&gt;.corrupt-&lt;timestamp&gt;" with one logged error,
/// and the store starts empty; it is never overwritten before it was moved. A single bad entry (a value of
/// the wrong shape, text that is not valid or longer than <see cref="MaxStringLength"/>, a key longer than
/// <see cref="MaxKeyLength"/>, entries past <see cref="MaxEntries"/>) is dropped with a warning naming it and
/// the rest is kept. A file of another version is copied aside and the entries it shares with this one are read.
/// A UTF-8 byte-order mark (a text editor's) is accepted.</para>
/// <para>The same caps hold for what the game stores, so whatever the store holds can always be written and read back:
/// the largest file it can write (every character escaped) stays under <see cref="MaxFileBytes"/>.</para>
/// </summary>
public sealed class SettingsStore
{
    public const int MaxKeyLength = 256;
    public const int MaxStringLength = 4096;
    public const int MaxEntries = 1024;
    /// <summary>
    /// The largest file read. Far above the most the store writes (about 27 MB, every character escaped), so a
    /// file with one entry made huge by hand is still read and loses only that entry; it only stops absurd reads.
    /// </summary>
    public const int MaxFileBytes = 256 << 20;
    // Beyond this many, skipped entries are counted rather than named one by one.
    private const int NamedSkipsPerLoad = 20;

    // Room for every key the game stores, so a first-time key (a hint seen mid-race) does not grow the table.
    private readonly Dictionary<string, SettingValue> _entries = new(64, StringComparer.Ordinal);
    private string? _unmovedBadFile;

    // Kept from save to save: the game saves mid-race (a hint seen, a trail level won), and a save there
    // should not make garbage. A buffer grown past KeptSaveBytes by a huge store is let go after its save.
    private const int KeptSaveBytes = 64 << 10;
    private ArrayBufferWriter<byte>? _saveBuffer;
    private Utf8JsonWriter? _saveWriter;
    private string? _tempPath, _folder;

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
        if (key.Length > MaxKeyLength)
        {
            Log.Error($"Setting not stored: its key is {key.Length} characters long, more than {MaxKeyLength} ({Quote(key[..40])}…).");
            return;
        }
        if (value.Kind == SettingKind.String && value.String!.Length > MaxStringLength)
        {
            Log.Error($"Setting {Quote(key)} not stored: its text is {value.String.Length} characters long, more than {MaxStringLength}.");
            return;
        }
        if (_entries.TryGetValue(key, out var old))
        {
            if (old.SameAs(value)) return;
        }
        else if (_entries.Count >= MaxEntries)
        {
            Log.Error($"Setting {Quote(key)} not stored: the store already holds {MaxEntries} keys.");
            return;
        }
        _entries[key] = value;
        IsDirty = HasUnflushedChanges = true;
    }

    // ---- Rules ----

    /// <summary>
    /// Holds every stored entry to <paramref name="rules"/> (an exact key's rule before a prefix's): a value
    /// of the wrong type or NaN becomes the default, one outside its range is clamped, each with one warning
    /// naming the key. What changed reaches the file at the next flush. Returns the number of keys fixed.
    /// </summary>
    public int Check(IReadOnlyList<SettingRule> rules)
    {
        ArgumentNullException.ThrowIfNull(rules);
        List<(string key, SettingValue? value)>? fixes = null;
        foreach (var (key, value) in _entries)
        {
            if (RuleFor(rules, key) is not { } rule) continue;
            var fixedValue = rule.Fix(value, out var why);
            if (why is null) continue;
            (fixes ??= new()).Add((key, fixedValue));
            Log.Warning($"Stored setting {Quote(key)} {why}; {(fixedValue is { } f ? "set to " + SettingRule.Describe(f) : "removed")}.");
        }
        if (fixes is null) return 0;
        foreach (var (key, v) in fixes)
        {
            if (v is { } value) _entries[key] = value;
            else _entries.Remove(key);
        }
        IsDirty = HasUnflushedChanges = true;
        return fixes.Count;
    }

    private static SettingRule? RuleFor(IReadOnlyList<SettingRule> rules, string key)
    {
        SettingRule? byPrefix = null;
        foreach (var r in rules)
        {
            if (!r.Covers(key)) continue;
            if (!r.IsPrefix) return r;
            byPrefix ??= r;
        }
        return byPrefix;
    }

    /// <summary>A key for a log line: quoted, with control characters shown as escapes.</summary>
    internal static string Quote(string key)
    {
        if (!key.Any(char.IsControl)) return $"'{key}'";
        var b = new System.Text.StringBuilder(key.Length + 8).Append('\'');
        foreach (var c in key) b.Append(char.IsControl(c) ? $"\\u{(int)c:X4}" : c);
        return b.Append('\'').ToString();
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

        var temp = _tempPath ??= FilePath + ".tmp";
        var folder = _folder ??= System.IO.Path.GetDirectoryName(FilePath)!;
        try
        {
            if (!Directory.Exists(folder)) Directory.CreateDirectory(folder);
            var json = Serialize();
            // Written in one piece from the serialized bytes, so the file stream needs no buffer of its own.
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                var stream = WrapWriteStream?.Invoke(file) ?? file;
                stream.Write(json);
                stream.Flush();
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            // The rename is in the folder's entries: flushed too, a power cut keeps the new file.
            DurableFiles.SyncDirectory(folder);
            IsDirty = false;
            return true;
        }
        catch (Exception e)
        {
            TryDelete(temp);
            Log.Error($"Settings could not be saved to '{FilePath}': {e.Message}");
            return false;
        }
        finally
        {
            if (_saveBuffer is { Capacity: > KeptSaveBytes }) { _saveBuffer = null; _saveWriter = null; }
        }
    }

    /// <summary>The whole file's bytes, in the kept buffer (valid until the next save).</summary>
    private ReadOnlySpan<byte> Serialize()
    {
        var buffer = _saveBuffer ??= new ArrayBufferWriter<byte>(4096);
        buffer.ResetWrittenCount();
        var w = _saveWriter ??= new Utf8JsonWriter(buffer, SettingsJson.WriterOptions);
        w.Reset(buffer);
        SettingsJson.Write(w, _entries);
        w.Flush();
        return buffer.WrittenSpan;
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
            var bytes = ReadCapped(path);
            var skipped = new List<string>();
            var read = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
            var version = SettingsJson.Read(bytes, read, (key, why) =>
                skipped.Add(key is null ? $"an entry with {why}" : $"{Quote(key)} ({why})"));
            foreach (var (k, v) in read) _entries[k] = v;
            if (version is { } v2 && v2 != SettingsJson.Version) KeepOtherVersion(path, v2);
            for (int i = 0; i < skipped.Count && i < NamedSkipsPerLoad; i++)
                Log.Warning($"Settings file '{path}': dropped {skipped[i]}; the other entries are kept.");
            if (skipped.Count > NamedSkipsPerLoad)
                Log.Warning($"Settings file '{path}': dropped {skipped.Count - NamedSkipsPerLoad} more bad entries.");
            // The next flush writes the cleaned file.
            if (skipped.Count > 0) IsDirty = HasUnflushedChanges = true;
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

    private static byte[] ReadCapped(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (file.Length > MaxFileBytes) throw new FormatException($"{file.Length} bytes, more than the {MaxFileBytes >> 20} MiB a settings file may hold");
        var bytes = new byte[file.Length];
        file.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>
    /// A file of another version (a newer game's, say) is read for the entries this version understands;
    /// a copy is kept beside it, since the next save writes this version's format over it.
    /// </summary>
    private void KeepOtherVersion(string path, int version)
    {
        var copy = FreeName($"{path}.version-{version}");
        try
        {
            File.Copy(path, copy);
            Log.Warning($"Settings file '{path}' is version {version}, not {SettingsJson.Version}: read the entries this game understands and kept a copy as '{copy}'.");
            // With the copy kept, the next flush rewrites the file in this version, so the warning comes once.
            IsDirty = HasUnflushedChanges = true;
        }
        catch (Exception e)
        {
            Log.Warning($"Settings file '{path}' is version {version}, not {SettingsJson.Version}: read the entries this game understands; no copy could be kept ({e.Message}).");
        }
    }

    /// <summary>Renames a bad file (or a folder standing in its place) to "&lt;path&gt;.corrupt-&lt;UTC timestamp&gt;".</summary>
    private static bool MoveAside(string path, out string aside)
    {
        aside = FreeName($"{path}.corrupt");
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else if (File.Exists(path)) File.Move(path, aside);
            DurableFiles.SyncDirectoryOf(path);
            return true;
        }
        catch (Exception) { return false; }
    }

    /// <summary>"&lt;stem&gt;-&lt;UTC timestamp&gt;", numbered on when that name is taken.</summary>
    private static string FreeName(string stem)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var name = $"{stem}-{stamp}";
        for (int n = 2; File.Exists(name) || Directory.Exists(name); n++) name = $"{stem}-{stamp}-{n}";
        return name;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (Exception) { /* best effort: a stray temp file is harmless */ }
    }
}
