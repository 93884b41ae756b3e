using System.Globalization;
using System.Text.Json;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// How the desktop stand-ins of the outside services behave: read from the services file ("services.json"
/// in the data folder, or the file given with --services). Anything the file leaves out keeps the default
/// here: every call answers with success a fifth of a second later. A file that cannot be read is logged
/// and the defaults are used.
/// </summary>
public sealed class ServiceScript
{
    public const string FileName = "services.json";

    /// <summary>Seconds (unscaled) before a stand-in answers; at least one frame passes in any case.</summary>
    public float Delay { get; set; } = 0.2f;
    /// <summary>Seconds before a "late" answer.</summary>
    public float LateDelay { get; set; } = 20f;
    /// <summary>How long a stand-in interstitial or rewarded ad stays on screen before it can be closed.</summary>
    public float AdSeconds { get; set; } = 3f;
    /// <summary>Forced reachability; null asks the operating system.</summary>
    public bool? Online { get; set; }
    /// <summary>The publisher layer's logger is on.</summary>
    public bool Logging { get; set; }

    public AnswerScript Initialize { get; set; } = new();
    /// <summary>
    /// Holds only the types named in the file or already asked for; LoadOf adds the others on
    /// demand, and ShowOf does the same for Shows.
    /// </summary>
    public Dictionary<AdType, AnswerScript> Loads { get; } = new();
    public Dictionary<AdType, AnswerScript> Shows { get; } = new();
    /// <summary>Revenue (US dollars) of one impression by ad type.</summary>
    public Dictionary<AdType, double> Revenue { get; } = new() { [AdType.Banner] = 0.0004, [AdType.Interstitial] = 0.008, [AdType.RewardedVideo] = 0.015, [AdType.AppOpen] = 0.006 };
    public string AdNetwork { get; set; } = "DesktopAds";

    public AnswerScript Bidding { get; set; } = new();
    public AnswerScript Consent { get; set; } = new();

    public AnswerScript TestGroupAnswer { get; set; } = new();
    /// <summary>
    /// Null is a valid value: the fetch still succeeds, but delivers no group.
    /// </summary>
    public int? TestGroup { get; set; } = 1;
    public AnswerScript AttributionAnswer { get; set; } = new();
    public string UserId { get; set; } = "desktop-user-0001";
    public string? Network { get; set; } = "organic";
    public string? Channel { get; set; }
    public string? Campaign { get; set; }

    public AnswerScript RemoteConfigAnswer { get; set; } = new();
    /// <summary>The remote configuration's keys and their texts.</summary>
    public Dictionary<string, string> RemoteConfig { get; } = new();

    /// <summary>
    /// A missing type gets a new script that is stored as well as returned, so later calls work on
    /// the same object and continue from whatever state it has.
    /// </summary>
    public AnswerScript LoadOf(AdType t) => Loads.TryGetValue(t, out var s) ? s : Loads[t] = new AnswerScript();
    public AnswerScript ShowOf(AdType t) => Shows.TryGetValue(t, out var s) ? s : Shows[t] = new AnswerScript();

    /// <summary>The script in <paramref name="path"/>; defaults when the file is missing (and <paramref name="mustExist"/> is false) or unreadable.</summary>
    public static ServiceScript FromFile(string path, bool mustExist)
    {
        try
        {
            // Both cases give the defaults; mustExist only decides whether the absence is logged
            // as an error.
            if (!File.Exists(path))
            {
                if (mustExist) Log.Error($"Services file '{path}' does not exist; the stand-ins use their defaults");
                return new ServiceScript();
            }
            return Parse(File.ReadAllText(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Services file '{path}' could not be read ({e.Message}); the stand-ins use their defaults");
            return new ServiceScript();
        }
    }

    /// <summary>Reads a script from JSON text; a malformed document is logged and gives the defaults.</summary>
    public static ServiceScript Parse(string json, string where = "services file")
    {
        // Filled in place while reading. If an exception breaks off the reading, the catch returns
        // a fresh object, so settings read up to that point are not kept.
        var s = new ServiceScript();
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            // Valid JSON such as [] or 5 is turned into a JsonException here, so that it ends in
            // the same catch as malformed text.
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the document is not an object");
            s.Read(doc.RootElement, where);
        }
        // A text escape that is no character (a lone surrogate) parses, but cannot be read as a string.
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            Log.Error($"Services file '{where}' is not valid ({e.Message}); the stand-ins use their defaults");
            return new ServiceScript();
        }
        return s;
    }

    /// <summary>
    /// The ad type names accepted in the file, used both for the answer sections and for the
    /// revenue table.
    /// </summary>
    private static readonly (string key, AdType type)[] AdKeys =
        [("banner", AdType.Banner), ("interstitial", AdType.Interstitial), ("rewarded", AdType.RewardedVideo), ("appOpen", AdType.AppOpen)];

    private void Read(JsonElement root, string where)
    {
        // Entries apply in document order, so of two "delay" entries the later valid one wins.
        // Names must match in case here, unlike the ad type names.
        foreach (var p in root.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                case "delay": Delay = Seconds(v, where, p.Name, Delay); break;
                case "late": LateDelay = Seconds(v, where, p.Name, LateDelay); break;
                case "adSeconds": AdSeconds = Seconds(v, where, p.Name, AdSeconds); break;
                // Anything but true or false, a JSON null included, is logged and leaves the
                // choice to the operating system.
                case "online": Online = v.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => Bad<bool?>(where, p.Name, "true or false", null) }; break;
                // Any value other than true switches logging off without a message.
                case "logging": Logging = v.ValueKind == JsonValueKind.True; break;
                case "consent": Consent = Answers(v, where, p.Name); break;
                case "bidding": Bidding = Answers(v, where, p.Name); break;
                case "ads": ReadAds(v, where); break;
                case "attribution": ReadAttribution(v, where); break;
                case "remoteConfig": ReadRemoteConfig(v, where); break;
                default: Log.Warning($"Services file '{where}': unknown entry \"{p.Name}\" is ignored"); break;
            }
        }
    }

    private void ReadAds(JsonElement ads, string where)
    {
        // Bad is called here only for its log line; the number it returns is not used.
        if (ads.ValueKind != JsonValueKind.Object) { Bad<int>(where, "ads", "an object", 0); return; }
        foreach (var p in ads.EnumerateObject())
        {
            if (p.Name == "initialize") { Initialize = Answers(p.Value, where, "ads.initialize"); continue; }
            if (p.Name == "network") { AdNetwork = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : AdNetwork; continue; }
            // A "revenue" that is not an object falls through to the ad type check below, which
            // logs and ignores it.
            if (p.Name == "revenue" && p.Value.ValueKind == JsonValueKind.Object)
            {
                // Each amount is judged alone: with {"banner": -1, "appOpen": 0.01} the first is
                // logged and stays 0.0004, while the second is taken. The finite check also stops
                // numbers too large for a double.
                foreach (var r in p.Value.EnumerateObject())
                    if (AdTypeOf(r.Name) is { } rt && r.Value.ValueKind == JsonValueKind.Number && r.Value.GetDouble() is var d && double.IsFinite(d) && d >= 0) Revenue[rt] = d;
                    else Log.Warning($"Services file '{where}': ads.revenue.{r.Name} needs an ad type and a number of dollars, 0 or more; ignored");
                continue;
            }
            // The name and the kind of value must both fit: "rewarded": "ok" is ignored, since the
            // answers have to sit under "load" or "show".
            if (AdTypeOf(p.Name) is not { } type || p.Value.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Services file '{where}': ads.{p.Name} is not an ad type with \"load\" and \"show\" answers; ignored");
                continue;
            }
            foreach (var q in p.Value.EnumerateObject())
            {
                if (q.Name == "load") Loads[type] = Answers(q.Value, where, $"ads.{p.Name}.load");
                else if (q.Name == "show") Shows[type] = Answers(q.Value, where, $"ads.{p.Name}.show");
                else Log.Warning($"Services file '{where}': ads.{p.Name}.{q.Name} is ignored (only \"load\" and \"show\")");
            }
        }
    }

    /// <summary>
    /// Ignores case, so "APPOPEN" finds AppOpen; null means the name is no ad type, and the callers
    /// log it.
    /// </summary>
    private static AdType? AdTypeOf(string key)
    {
        foreach (var (k, t) in AdKeys) if (string.Equals(k, key, StringComparison.OrdinalIgnoreCase)) return t;
        return null;
    }

    private void ReadAttribution(JsonElement a, string where)
    {
        if (a.ValueKind != JsonValueKind.Object) { Bad<int>(where, "attribution", "an object", 0); return; }
        foreach (var p in a.EnumerateObject())
        {
            switch (p.Name)
            {
                case "answer": AttributionAnswer = Answers(p.Value, where, "attribution.answer"); break;
                case "testGroupAnswer": TestGroupAnswer = Answers(p.Value, where, "attribution.testGroupAnswer"); break;
                case "testGroup":
                    // An explicit null clears the group. A number that does not fit a whole 32-bit
                    // integer, such as 2.5, is logged and gives 1.
                    TestGroup = p.Value.ValueKind == JsonValueKind.Null ? null
                        : p.Value.TryGetInt32(out var g) ? g : Bad<int?>(where, "attribution.testGroup", "a whole number or null", 1);
                    break;
                // A value that is not a string keeps the current user id, whereas for the three
                // entries below it gives null. Writing "network": null therefore removes the
                // default "organic".
                case "userId": UserId = Text(p.Value) ?? UserId; break;
                case "network": Network = Text(p.Value); break;
                case "channel": Channel = Text(p.Value); break;
                case "campaign": Campaign = Text(p.Value); break;
                default: Log.Warning($"Services file '{where}': attribution.{p.Name} is ignored"); break;
            }
        }
    }

    private void ReadRemoteConfig(JsonElement r, string where)
    {
        if (r.ValueKind != JsonValueKind.Object) { Bad<int>(where, "remoteConfig", "an object", 0); return; }
        foreach (var p in r.EnumerateObject())
        {
            if (p.Name == "answer") { RemoteConfigAnswer = Answers(p.Value, where, "remoteConfig.answer"); continue; }
            // Only an object under "values" is taken over, key by key, with a repeated key
            // replacing the earlier text. Raw JSON keeps its spelling, so 1.50 is stored as "1.50"
            // and true as "true".
            if (p.Name != "values" || p.Value.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Services file '{where}': remoteConfig.{p.Name} is ignored (only \"answer\" and \"values\")");
                continue;
            }
            // A value is kept as the text the service would hand out: a string as it stands, anything else as its JSON.
            foreach (var kv in p.Value.EnumerateObject())
                RemoteConfig[kv.Name] = kv.Value.ValueKind == JsonValueKind.String ? kv.Value.GetString()! : kv.Value.GetRawText();
        }
    }

    private static string? Text(JsonElement v) => v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static AnswerScript Answers(JsonElement v, string where, string key)
    {
        // A single word is treated as a list of one, so "x" and ["x"] give the same script.
        if (v.ValueKind == JsonValueKind.String) return AnswerScript.Parse([v.GetString()!], key);
        // One element that is not a string rejects the whole list. An empty list passes this test
        // and goes to AnswerScript.Parse without words.
        if (v.ValueKind == JsonValueKind.Array && v.EnumerateArray().All(e => e.ValueKind == JsonValueKind.String))
            return AnswerScript.Parse(v.EnumerateArray().Select(e => e.GetString()!), key);
        return Bad(where, key, "an answer word or a list of them", new AnswerScript());
    }

    private static float Seconds(JsonElement v, string where, string key, float fallback)
    {
        // Both ends of the range are allowed. For -1 or 4000 the entry is logged and the fallback,
        // which is the caller's current value, stays in force.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f) && f >= 0f && f <= 3600f) return f;
        return Bad(where, key, "seconds from 0 to 3600", fallback);
    }

    /// <summary>
    /// Logs the fault and returns the fallback in one expression, so callers can use it directly as
    /// the value to assign. The invariant culture prints 0.2 with a point on any machine.
    /// </summary>
    private static T Bad<T>(string where, string key, string wanted, T fallback)
    {
        Log.Error($"Services file '{where}': \"{key}\" needs {wanted}; keeping {Convert.ToString(fallback, CultureInfo.InvariantCulture) ?? "the default"}");
        return fallback;
    }
}
