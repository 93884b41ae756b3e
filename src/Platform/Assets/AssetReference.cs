namespace Trilane.Platform;

/// <summary>
/// Points at an asset of the catalogue by its runtime key. Authored content holds these; the
/// catalogue resolves them. Equal keys are the same reference for caching.
/// </summary>
public sealed class AssetReference : IEquatable<AssetReference>
{
    public AssetReference() { }
    public AssetReference(string key) => RuntimeKey = key;

    public string RuntimeKey { get; set; } = "";

    /// <summary>True when the key is non-empty and the catalogue knows it.</summary>
    public bool RuntimeKeyIsValid() => !string.IsNullOrEmpty(RuntimeKey) && Engine.HasCurrent && Engine.Current.Assets.Contains(RuntimeKey);

    public bool Equals(AssetReference? other) => other is not null && string.Equals(RuntimeKey, other.RuntimeKey, StringComparison.Ordinal);
    public override bool Equals(object? obj) => obj is AssetReference r && Equals(r);
    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(RuntimeKey);
    public override string ToString() => RuntimeKey;
}
