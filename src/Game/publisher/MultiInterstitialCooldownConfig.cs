using static Trilane.VelmoraLogger;

namespace Trilane;

/// <summary>The remote-configuration parameter that carries the cooldown document as JSON text.</summary>
public static class MultiInterstitialCooldownConfig
{
    public const string Key = nameof(MultiInterstitialCooldownConfig);

    /// <summary>The document of the fetched configuration; the default when the key is absent; null when its text is not a document.</summary>
    public static DynamicCooldownConfig? Read(IReadOnlyDictionary<string, string> remote)
    {
        if (!remote.TryGetValue(Key, out var text)) return DynamicCooldownConfig.Default();
        Log(AdLogType.Debug, "DynamicCooldown", "Fetched cooldown data from Remote: " + text);
        var doc = CooldownDocument.Parse(text, out var problem);
        if (doc is null) Platform.Log.Warning($"[DynamicCooldown] the remote cooldown document is not usable ({problem}); the local cooldown stays");
        return doc;
    }
}
