using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Trilane.Platform;

/// <summary>One thing an outside service was asked to do.</summary>
public sealed record EventLogEntry(DateTime Utc, long Frame, string Service, string Name, IReadOnlyList<(string Key, object? Value)> Fields)
{
    /// <summary>The value of a field, or null when absent.</summary>
    public object? Field(string key)
    {
        foreach (var (k, v) in Fields) if (k == key) return v;
        return null;
    }
}

/// <summary>
/// The local record of what the desktop stand-ins of outside services (ads, analytics, attribution,
/// review, haptics) were asked to do, per engine. Keeps a bounded ring of recent entries in memory and, once a
/// file is opened, appends each entry as one JSON object per line. The file is rotated when it would pass
/// <see cref="MaxFileBytes"/>: it becomes "&lt;file&gt;.1", the older ones move up to "&lt;file&gt;.<see cref="KeptFiles"/>",
/// and the oldest is dropped, so the log on disk stays bounded. Never throws.
/// </summary>
public sealed class EventLogState
{
    private readonly Func<long> _frame;

    /// <summary>Entries are stamped with <paramref name="frame"/> (the engine's frame count); none gives 0.</summary>
    public EventLogState(Func<long>? frame = null) => _frame = frame ?? (static () => 0);

    private readonly object _lock = new();
    private readonly EventLogEntry?[] _ring = new EventLogEntry?[EventLog.Capacity];
    private int _head, _count;
    private FileStream? _file;
    private string? _filePath;
    private long _fileBytes;
    // One line is built here and written in one call; both are kept, since haptics and the ad and
    // analytics stand-ins record in the middle of a race.
    private readonly ArrayBufferWriter<byte> _line = new(256);
    private Utf8JsonWriter? _json;
    private static readonly byte[] NewLine = Encoding.UTF8.GetBytes(Environment.NewLine);

    public const long DefaultMaxFileBytes = 1 << 20;
    public const int DefaultKeptFiles = 3;

    /// <summary>The size a file may reach before it is rotated (a single longer entry still goes in whole).</summary>
    public long MaxFileBytes { get; set; } = DefaultMaxFileBytes;
    /// <summary>How many rotated files are kept beside the one written to.</summary>
    public int KeptFiles { get; set; } = DefaultKeptFiles;

    /// <summary>Recent entries, oldest first (a copy).</summary>
    public IReadOnlyList<EventLogEntry> Entries
    {
        get
        {
            lock (_lock)
            {
                var list = new EventLogEntry[_count];
                int start = (_head - _count + EventLog.Capacity) % EventLog.Capacity;
                for (int i = 0; i < _count; i++) list[i] = _ring[(start + i) % EventLog.Capacity]!;
                return list;
            }
        }
    }

    /// <summary>The file entries are appended to, or null.</summary>
    public string? FilePath { get { lock (_lock) return _filePath; } }

    /// <summary>Records one request. Field values should be plain data (strings, numbers, booleans).</summary>
    public void Record(string service, string name, params (string key, object? value)[] fields)
    {
        try
        {
            var entry = new EventLogEntry(DateTime.UtcNow, _frame(),
                service ?? "", name ?? "", fields is null || fields.Length == 0 ? [] : ((string, object?)[])fields.Clone());
            lock (_lock)
            {
                _ring[_head] = entry;
                _head = (_head + 1) % EventLog.Capacity;
                if (_count < EventLog.Capacity) _count++;
                if (_file is not null) WriteLine(entry);
            }
        }
        catch (Exception e)
        {
            Log.Warning($"Event log could not record {service}/{name}: {e.Message}");
        }
    }

    /// <summary>Forgets the in-memory entries (the file is kept).</summary>
    public void Clear()
    {
        lock (_lock)
        {
            Array.Clear(_ring);
            _head = 0; _count = 0;
        }
    }

    /// <summary>Appends every later entry to <paramref name="path"/> as JSON lines. False (logged) when it cannot be opened.</summary>
    public bool OpenFile(string path)
    {
        lock (_lock)
        {
            CloseFileLocked();
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                _filePath = path;
                OpenForAppend();
                // A file left over-size by an earlier run is rotated before anything is added to it.
                if (_fileBytes >= MaxFileBytes) RotateLocked();
                return _file is not null;
            }
            catch (Exception e)
            {
                CloseFileLocked();
                Log.Warning($"Event log file '{path}' could not be opened: {e.Message}");
                return false;
            }
        }
    }

    public void CloseFile() { lock (_lock) CloseFileLocked(); }

    private void CloseFileLocked()
    {
        CloseWriter();
        _filePath = null;
    }

    private void CloseWriter()
    {
        try { _file?.Dispose(); } catch { /* closing must not fail the caller */ }
        _file = null;
    }

    private void OpenForAppend()
    {
        // Unbuffered: each line reaches the system as it is written, so a killed game keeps it.
        _file = new FileStream(_filePath!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        _fileBytes = _file.Length;
    }

    /// <summary>"&lt;file&gt;.n" for n ≥ 1.</summary>
    private string Rotated(int n) => $"{_filePath}.{n}";

    private void RotateLocked()
    {
        CloseWriter();
        try
        {
            int keep = Math.Max(0, KeptFiles);
            if (keep == 0) File.Delete(_filePath!);
            else
            {
                File.Delete(Rotated(keep));
                for (int n = keep - 1; n >= 1; n--)
                    if (File.Exists(Rotated(n))) File.Move(Rotated(n), Rotated(n + 1));
                File.Move(_filePath!, Rotated(1));
            }
            DurableFiles.SyncDirectoryOf(_filePath!);
            OpenForAppend();
        }
        catch (Exception ex)
        {
            Log.Warning($"Event log file '{_filePath}' could not be rotated ({ex.Message}); no longer writing to it");
            CloseFileLocked();
        }
    }

    private void WriteLine(EventLogEntry e)
    {
        try
        {
            _line.ResetWrittenCount();
            if (_json is null) _json = new Utf8JsonWriter(_line);
            else _json.Reset(_line);
            EventLog.WriteJson(_json, e);
            _json.Flush();
            _line.Write(NewLine);
            long bytes = _line.WrittenCount;
            if (_fileBytes > 0 && _fileBytes + bytes > MaxFileBytes)
            {
                RotateLocked();
                if (_file is null) return;
            }
            _file!.Write(_line.WrittenSpan);
            _fileBytes += bytes;
        }
        catch (Exception ex)
        {
            Log.Warning($"Event log file '{_filePath}' failed ({ex.Message}); no longer writing to it");
            CloseFileLocked();
        }
    }

}

/// <summary>
/// Static access to the current engine's <see cref="EventLogState"/>. With no engine on the thread,
/// entries go to a process-wide record (tools, start-up code).
/// </summary>
public static class EventLog
{
    /// <summary>How many recent entries stay in memory.</summary>
    public const int Capacity = 512;

    private static readonly EventLogState s_detached = new();
    private static EventLogState S => Engine.HasCurrent ? Engine.Current.Events : s_detached;

    /// <summary>Recent entries, oldest first (a copy).</summary>
    public static IReadOnlyList<EventLogEntry> Entries => S.Entries;
    public static string? FilePath => S.FilePath;
    public static void Record(string service, string name, params (string key, object? value)[] fields) => S.Record(service, name, fields);
    public static void Clear() => S.Clear();
    public static bool OpenFile(string path) => S.OpenFile(path);
    public static void CloseFile() => S.CloseFile();

    /// <summary>The entry as one JSON object: time, frame, service, name, fields.</summary>
    public static string ToJson(EventLogEntry e)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer)) WriteJson(w, e);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    internal static void WriteJson(Utf8JsonWriter w, EventLogEntry e)
    {
        w.WriteStartObject();
        Span<char> time = stackalloc char[40];
        if (e.Utc.TryFormat(time, out int n, "O", System.Globalization.CultureInfo.InvariantCulture)) w.WriteString("time", time[..n]);
        else w.WriteString("time", e.Utc.ToString("O"));
        w.WriteNumber("frame", e.Frame);
        w.WriteString("service", e.Service);
        w.WriteString("name", e.Name);
        w.WriteStartObject("fields");
        foreach (var (key, value) in e.Fields)
        {
            w.WritePropertyName(key ?? "");
            WriteValue(w, value);
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case decimal m: w.WriteNumberValue(m); break;
            case Enum en: w.WriteStringValue(en.ToString()); break;
            default: w.WriteStringValue(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
    }
}
