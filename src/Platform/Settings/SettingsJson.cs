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

    private static readonly JsonWriterOptions s_writerOptions = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly JsonDocumentOptions s_readerOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static void Write(Stream stream, IEnumerable<KeyValuePair<string, SettingValue>> entries)
    {
        using var w = new Utf8JsonWriter(stream, s_writerOptions);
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
    /// Reads a whole file. Throws <see cref="FormatException"/> (or <see cref="JsonException"/>) when the file as
    /// a whole is unusable; an entry that is unusable on its own is reported through <paramref name="skipped"/>.
    /// </summary>
    public static void Read(ReadOnlyMemory<byte> json, IDictionary<string, SettingValue> into, Action<string, string> skipped)
    {
        using var doc = JsonDocument.Parse(json, s_readerOptions);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        if (root.TryGetProperty("version", out var version) && (version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out _)))
            throw new FormatException("\"version\" is not a whole number");
        if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
            throw new FormatException("\"entries\" is missing or not an object");
        foreach (var p in entries.EnumerateObject())
        {
            if (TryReadEntry(p.Value, out var value, out var why)) into[p.Name] = value;
            else skipped(p.Name, why);
        }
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
        switch (p.Name)
        {
            case IntTag when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i):
                value = SettingValue.Of(i); return true;
            case FloatTag when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out var f) && float.IsFinite(f):
                value = SettingValue.Of(f); return true;
            case FloatTag when p.Value.ValueKind == JsonValueKind.String && NonFinite(p.Value.GetString()) is { } nf:
                value = SettingValue.Of(nf); return true;
            case StringTag when p.Value.ValueKind == JsonValueKind.String:
                value = SettingValue.Of(p.Value.GetString()!); return true;
            default:
                why = $"\"{p.Name}\" holds {p.Value.ValueKind}, which is not a valid value for it"; return false;
        }
    }

    private static string NonFiniteName(float f) => float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity";

    private static float? NonFinite(string? s) => s switch
    {
        "NaN" => float.NaN,
        "Infinity" => float.PositiveInfinity,
        "-Infinity" => float.NegativeInfinity,
        _ => null,
    };
}
