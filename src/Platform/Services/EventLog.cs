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
/// review, haptics) were asked to do. Keeps a bounded ring of recent entries in memory and, once a
/// file is opened, appends each entry as one JSON object per line. Never throws.
/// </summary>
public static class EventLog
{
    /// <summary>How many recent entries stay in memory.</summary>
    public const int Capacity = 512;

    private static readonly object s_lock = new();
    private static readonly EventLogEntry?[] s_ring = new EventLogEntry?[Capacity];
    private static int s_head, s_count;
    private static StreamWriter? s_file;
    private static string? s_filePath;

    /// <summary>Recent entries, oldest first (a copy).</summary>
    public static IReadOnlyList<EventLogEntry> Entries
    {
        get
        {
            lock (s_lock)
            {
                var list = new EventLogEntry[s_count];
                int start = (s_head - s_count + Capacity) % Capacity;
                for (int i = 0; i < s_count; i++) list[i] = s_ring[(start + i) % Capacity]!;
                return list;
            }
        }
    }

    /// <summary>The file entries are appended to, or null.</summary>
    public static string? FilePath { get { lock (s_lock) return s_filePath; } }

    /// <summary>Records one request. Field values should be plain data (strings, numbers, booleans).</summary>
    public static void Record(string service, string name, params (string key, object? value)[] fields)
    {
        try
        {
            var entry = new EventLogEntry(DateTime.UtcNow, Engine.HasCurrent ? Engine.Current.Time.FrameCount : 0,
                service ?? "", name ?? "", fields is null ? [] : ((string, object?)[])fields.Clone());
            lock (s_lock)
            {
                s_ring[s_head] = entry;
                s_head = (s_head + 1) % Capacity;
                if (s_count < Capacity) s_count++;
                if (s_file is not null) WriteLine(entry);
            }
        }
        catch (Exception e)
        {
            Log.Warning($"Event log could not record {service}/{name}: {e.Message}");
        }
    }

    /// <summary>Forgets the in-memory entries (the file is kept).</summary>
    public static void Clear()
    {
        lock (s_lock)
        {
            Array.Clear(s_ring);
            s_head = 0; s_count = 0;
        }
    }

    /// <summary>Appends every later entry to <paramref name="path"/> as JSON lines. False (logged) when it cannot be opened.</summary>
    public static bool OpenFile(string path)
    {
        lock (s_lock)
        {
            CloseFileLocked();
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                s_file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
                s_filePath = path;
                return true;
            }
            catch (Exception e)
            {
                Log.Warning($"Event log file '{path}' could not be opened: {e.Message}");
                return false;
            }
        }
    }

    public static void CloseFile() { lock (s_lock) CloseFileLocked(); }

    private static void CloseFileLocked()
    {
        try { s_file?.Dispose(); } catch { /* closing must not fail the caller */ }
        s_file = null;
        s_filePath = null;
    }

    private static void WriteLine(EventLogEntry e)
    {
        try
        {
            s_file!.WriteLine(ToJson(e));
        }
        catch (Exception ex)
        {
            Log.Warning($"Event log file '{s_filePath}' failed ({ex.Message}); no longer writing to it");
            CloseFileLocked();
        }
    }

    /// <summary>The entry as one JSON object: time, frame, service, name, fields.</summary>
    public static string ToJson(EventLogEntry e)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", e.Utc.ToString("O"));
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
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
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
