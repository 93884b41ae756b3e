/*
 * Converts remote cooldown JSON into a DynamicCooldownConfig and writes a single CooldownInfo back
 * out as JSON text. Parse descends from the root through ReadInfo to ReadNetwork and ReadRanges; a
 * wrong shape found on the way is thrown as a ShapeException and caught in Parse, so one bad
 * number rejects all groups together. ToJson uses the same key names but covers one group, not the
 * whole document. Nothing is remembered between calls.
 */
using System.Text;
using System.Text.Json;
using static Trilane.VelmoraLogger;

namespace Trilane;

/// <summary>
/// Reads and writes the remote cooldown document. Record keys match in any letter case. A document that is
/// not JSON or not of the expected shape (an array of groups, numbers where numbers belong) reads as no
/// document at all, so the cooldown in force stays; only a network entry's own fields are forgiven one by one.
/// </summary>
public static class CooldownDocument
{
    private const string NetworkTag = "NetworkCooldownConfig";

    /// <summary>
    /// Carries the reason for a rejected shape up to Parse, which turns it into the problem text;
    /// callers of Parse get null instead of this exception.
    /// </summary>
    private sealed class ShapeException(string message) : Exception(message);

    /// <summary>The document, or null (with the reason) when the text is not one.</summary>
    public static DynamicCooldownConfig? Parse(string? json, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(json)) { problem = "the text is empty"; return null; }
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ShapeException("the document is not an object");
            var groups = Get(root, "TargetGroupInfos");
            if (groups is not { ValueKind: JsonValueKind.Array } arr) throw new ShapeException("TargetGroupInfos is not an array");
            // ToList makes the lazy Select run here, while the JsonDocument is still open and the
            // catch clauses below still apply. Left lazy, ReadInfo would run after disposal and
            // its exceptions would escape Parse.
            return new DynamicCooldownConfig { TargetGroupInfos = arr.EnumerateArray().Select(ReadInfo).ToList() };
        }
        catch (JsonException e) { problem = "it is not JSON: " + e.Message; }
        // A text escape that is no character (a lone surrogate) parses, but cannot be read as a string.
        catch (InvalidOperationException e) { problem = "it holds a broken text: " + e.Message; }
        catch (ShapeException e) { problem = e.Message; }
        return null;
    }

    /// <summary>
    /// The first matching key in document order wins, so with "min" and "MIN" both present the
    /// earlier one is read. An absent key returns C# null, while a JSON null returns an element of
    /// kind Null, and callers treat the two differently. The argument must already be known to be
    /// an object, since EnumerateObject throws on other kinds.
    /// </summary>
    private static JsonElement? Get(JsonElement obj, string key)
    {
        foreach (var p in obj.EnumerateObject())
            if (string.Equals(p.Name, key, StringComparison.OrdinalIgnoreCase)) return p.Value;
        return null;
    }

    private static CooldownInfo ReadInfo(JsonElement e)
    {
        // A null group keeps its slot because groups are found by position: in [null, {...}] test
        // group 2 still gets the second entry.
        if (e.ValueKind == JsonValueKind.Null) return new CooldownInfo();
        if (e.ValueKind != JsonValueKind.Object) throw new ShapeException("a test group entry is not an object");
        var info = new CooldownInfo();
        // Absent or null gives 0, which IsValidGeneralCooldown refuses. A quoted "30" or a number
        // beyond float range, such as 1e40, rejects the document.
        if (Get(e, "InterstitialCoolDown") is { } cd)
            info.InterstitialCoolDown = cd.ValueKind switch
            {
                JsonValueKind.Number when cd.TryGetSingle(out var f) && float.IsFinite(f) => f,
                JsonValueKind.Null => 0f,
                _ => throw new ShapeException("InterstitialCoolDown is not a number"),
            };
        if (Get(e, "NetworkCooldowns") is { ValueKind: not JsonValueKind.Null } nets)
        {
            if (nets.ValueKind != JsonValueKind.Object) throw new ShapeException("NetworkCooldowns is not an object");
            // Network names are stored as written, and a repeated name overwrites the earlier one,
            // the reverse of Get. Values of other kinds are cloned because an element of the
            // parsed document becomes unusable once Parse disposes it.
            foreach (var p in nets.EnumerateObject())
                info.NetworkCooldowns[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString(),
                    JsonValueKind.Object => ReadNetwork(p.Value),
                    _ => p.Value.Clone(),
                };
        }
        if (Get(e, "GlobalRevenueBasedCooldowns") is { ValueKind: not JsonValueKind.Null } global)
            info.GlobalRevenueBasedCooldowns = ReadRanges(global, "GlobalRevenueBasedCooldowns");
        return info;
    }

    private static NetworkCooldownConfig ReadNetwork(JsonElement e)
    {
        var c = new NetworkCooldownConfig();
        // A numeric DefaultCooldown such as 45 is not taken, only a text such as "45"; otherwise
        // the field keeps its initial value and the mismatch is logged.
        if (Get(e, "DefaultCooldown") is { ValueKind: JsonValueKind.String } d) c.DefaultCooldown = d.GetString();
        else Log(AdLogType.Debug, NetworkTag, "Failed to convert default cooldown from raw network config");
        // Leniency stops at the list itself: a missing or non-array value is just logged, but a
        // malformed entry inside an array still throws from ReadRanges and rejects the document.
        if (Get(e, "RevenueBasedCooldowns") is { ValueKind: JsonValueKind.Array } list) c.RevenueBasedCooldowns = ReadRanges(list, "RevenueBasedCooldowns");
        else Log(AdLogType.Debug, NetworkTag, "Failed to convert revenue from raw network config");
        return c;
    }

    private static List<RevenueBasedCooldown> ReadRanges(JsonElement list, string where)
    {
        if (list.ValueKind != JsonValueKind.Array) throw new ShapeException(where + " is not an array");
        var result = new List<RevenueBasedCooldown>();
        foreach (var r in list.EnumerateArray())
        {
            if (r.ValueKind != JsonValueKind.Object) throw new ShapeException("an entry of " + where + " is not an object");
            var range = new RevenueBasedCooldown();
            if (Get(r, "Min") is { } min) range.Min = Number(min, "Min") ?? 0f;
            if (Get(r, "Max") is { } max) range.Max = Number(max, "Max");
            // A number keeps its raw JSON text, so 45.50 becomes "45.50" with no float rounding or
            // culture formatting. An explicit null is refused, while an absent key leaves the
            // initial value.
            if (Get(r, "Cooldown") is { } cd) range.Cooldown = cd.ValueKind == JsonValueKind.String ? cd.GetString()! : cd.ValueKind == JsonValueKind.Number ? cd.GetRawText() : throw new ShapeException("a Cooldown is not a text");
            if (Get(r, "AdTypeReference") is { ValueKind: JsonValueKind.String } at) range.AdTypeReference = at.GetString()!;
            result.Add(range);
        }
        return result;
    }

    /// <summary>
    /// Null passes through for the caller to interpret: Min turns it into 0, Max stores it as null.
    /// Quoted numbers and values that overflow a float throw.
    /// </summary>
    private static float? Number(JsonElement v, string key) => v.ValueKind switch
    {
        JsonValueKind.Null => null,
        JsonValueKind.Number when v.TryGetSingle(out var f) && float.IsFinite(f) => f,
        _ => throw new ShapeException(key + " is not a number"),
    };

    // ---- Text form ----

    public static string ToJson(CooldownInfo info)
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes its pending bytes into the buffer;
        // reading the buffer before that would give truncated JSON.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("InterstitialCoolDown", info.InterstitialCoolDown);
            w.WriteStartObject("NetworkCooldowns");
            foreach (var (k, v) in info.NetworkCooldowns ?? new())
            {
                w.WritePropertyName(k);
                // Mirrors the value kinds ReadInfo stores: a text, a parsed network config, or a
                // cloned element written back unchanged. Null and any other type become JSON null.
                switch (v)
                {
                    case string s: w.WriteStringValue(s); break;
                    case NetworkCooldownConfig c:
                        w.WriteStartObject();
                        if (c.DefaultCooldown is null) w.WriteNull("DefaultCooldown"); else w.WriteString("DefaultCooldown", c.DefaultCooldown);
                        WriteRanges(w, "RevenueBasedCooldowns", c.RevenueBasedCooldowns);
                        w.WriteEndObject();
                        break;
                    case JsonElement j: j.WriteTo(w); break;
                    default: w.WriteNullValue(); break;
                }
            }
            w.WriteEndObject();
            WriteRanges(w, "GlobalRevenueBasedCooldowns", info.GlobalRevenueBasedCooldowns);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// A null list is written as an empty array, so the output still passes the array check in
    /// ReadRanges.
    /// </summary>
    private static void WriteRanges(Utf8JsonWriter w, string name, List<RevenueBasedCooldown>? list)
    {
        w.WriteStartArray(name);
        foreach (var r in list ?? [])
        {
            w.WriteStartObject();
            w.WriteNumber("Min", r.Min);
            // A null Max is left out instead of being written as null.
            if (r.Max is { } max) w.WriteNumber("Max", max);
            w.WriteString("Cooldown", r.Cooldown);
            w.WriteString("AdTypeReference", r.AdTypeReference);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }
}
