using System.Runtime.InteropServices;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Trilane.Platform;

/// <summary>
/// The settings file format: indented JSON with typed entries, so an int stays an int and a float a float.
/// <code>
/// { "version": 1, "entries": { "Level": { "int": 3 }, "Volume": { "float": 0.5 }, "Name": { "string": "Player" } } }
/// </code>
/// Floats are written in their shortest exact form; NaN and the infinities as the strings "NaN", "Infinity", "-Infinity".
/// </summary>
internal static class SettingsJson
{
    public const int Version = 1;
    private const string IntTag = "int", FloatTag = "float", StringTag = "string";

    public static readonly JsonWriterOptions WriterOptions = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly JsonDocumentOptions s_readerOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Writes the whole file through <paramref name="w"/> (made with <see cref="WriterOptions"/>); the caller flushes it.</summary>
    public static void Write(Utf8JsonWriter w, Dictionary<string, SettingValue> entries)
    {
        w.WriteStartObject();
        w.WriteNumber("version", Version);
        w.WriteStartObject("entries");
        foreach (var (key, v) in entries)
        {
            w.WriteStartObject(key);
            switch (v.Kind)
            {
                case SettingKind.Int: w.WriteNumber(IntTag, v.Int); break;
                case SettingKind.Float:
                    if (float.IsFinite(v.Float)) w.WriteNumber(FloatTag, v.Float);
                    else w.WriteString(FloatTag, NonFiniteName(v.Float));
                    break;
                default: w.WriteString(StringTag, v.String); break;
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>
    /// Reads a whole file (a UTF-8 byte-order mark is allowed) and returns its "version", or null when it has none.
    /// Throws <see cref="FormatException"/> (or <see cref="JsonException"/>) when the file as a whole is unusable;
    /// an entry that is unusable on its own (bad value, unreadable or oversized text, one too many) is reported
    /// through <paramref name="skipped"/> with its key (null when the key itself is unreadable) and the reason.
    /// </summary>
    public static int? Read(ReadOnlyMemory<byte> json, IDictionary<string, SettingValue> into, Action<string?, string> skipped)
    {
        if (json.Span.StartsWith(Utf8Bom)) json = json[Utf8Bom.Length..];
        using var doc = JsonDocument.Parse(json, s_readerOptions);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        int? fileVersion = null;
        if (root.TryGetProperty("version", out var version))
        {
            if (version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out var v)) throw new FormatException("\"version\" is not a whole number");
            fileVersion = v;
        }
        if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
            throw new FormatException("\"entries\" is missing or not an object");
        foreach (var p in entries.EnumerateObject())
        {
            if (!TryReadKey(p, out var key, out var why)) { skipped(null, why); continue; }
            if (!into.ContainsKey(key) && into.Count >= SettingsStore.MaxEntries) { skipped(key, $"more than {SettingsStore.MaxEntries} entries"); continue; }
            if (TryReadEntry(p.Value, out var value, out why)) into[key] = value;
            else skipped(key, why);
        }
        return fileVersion;
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private static bool TryReadKey(JsonProperty p, out string key, out string why)
    {
        key = "";
        why = "";
        // Checked on the raw bytes first, so a huge key is never decoded; each character takes at most 6 bytes escaped.
        if (JsonMarshal.GetRawUtf8PropertyName(p).Length > SettingsStore.MaxKeyLength * 6)
        {
            why = $"a key longer than {SettingsStore.MaxKeyLength} characters";
            return false;
        }
        if (!TryDecode(() => p.Name, out key)) { why = "a key that is not valid text"; return false; }
        if (key.Length > SettingsStore.MaxKeyLength) { why = $"a key longer than {SettingsStore.MaxKeyLength} characters"; return false; }
        return true;
    }

    private static bool TryReadEntry(JsonElement e, out SettingValue value, out string why)
    {
        value = default;
        why = "";
        if (e.ValueKind != JsonValueKind.Object) { why = "not an object"; return false; }
        var count = 0;
        foreach (var _ in e.EnumerateObject()) count++;
        if (count != 1) { why = "expected exactly one of \"int\", \"float\", \"string\""; return false; }
        var p = e.EnumerateObject().First();
        if (p.Value.ValueKind == JsonValueKind.String && JsonMarshal.GetRawUtf8Value(p.Value).Length > SettingsStore.MaxStringLength * 6 + 2)
        {
            why = $"text longer than {SettingsStore.MaxStringLength} characters";
            return false;
        }
        string? text = null;
        if (p.Value.ValueKind == JsonValueKind.String && !TryDecode(p.Value.GetString, out text))
        {
            why = "text that is not valid UTF-8 or has a broken surrogate pair";
            return false;
        }
        if (!TryDecode(() => p.Name, out var tag)) { why = "a tag that is not valid text"; return false; }
        switch (tag)
        {
            case IntTag when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i):
                value = SettingValue.Of(i); return true;
            case FloatTag when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out var f) && float.IsFinite(f):
                value = SettingValue.Of(f); return true;
            case FloatTag when text is not null && NonFinite(text) is { } nf:
                value = SettingValue.Of(nf); return true;
            case StringTag when text is not null:
                if (text.Length > SettingsStore.MaxStringLength) { why = $"text longer than {SettingsStore.MaxStringLength} characters"; return false; }
                value = SettingValue.Of(text); return true;
            default:
                why = $"\"{Printable(tag)}\" holds {p.Value.ValueKind}, which is not a valid value for it"; return false;
        }
    }

    /// <summary>Decodes text that may be invalid (bad UTF-8, a lone surrogate escape) without throwing.</summary>
    private static bool TryDecode(Func<string?> read, out string text)
    {
        try { text = read() ?? ""; return true; }
        catch (InvalidOperationException) { text = ""; return false; }
    }

    /// <summary>A tag name for a message: short, and never one that could break the log line.</summary>
    private static string Printable(string s) => s.Length <= 20 && !s.Any(char.IsControl) ? s : "tag";

    private static string NonFiniteName(float f) => float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity";

    private static float? NonFinite(string? s) => s switch
    {
        "NaN" => float.NaN,
        "Infinity" => float.PositiveInfinity,
        "-Infinity" => float.NegativeInfinity,
        _ => null,
    };
}
