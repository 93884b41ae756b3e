namespace Trilane.Platform;

/// <summary>
/// Named colours and floats behind a material or a property block: a change counter, and the
/// shader's own properties read out again only after a change.
/// </summary>
internal sealed class PropertyStore
{
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private KnownProperties _known;
    private int _knownVersion = -1;

    /// <summary>Bumped on every change.</summary>
    public int Version { get; private set; }

    public bool IsEmpty => _colors.Count == 0 && _floats.Count == 0;

    /// <summary>Counts a change made outside the properties (a material's queue).</summary>
    public void Touch() => Version++;

    public void SetColor(string name, Color value) { _colors[name] = value; Version++; }
    public void SetFloat(string name, float value) { _floats[name] = value; Version++; }
    public bool TryGetColor(string name, out Color value) => _colors.TryGetValue(name, out value);
    public bool TryGetFloat(string name, out float value) => _floats.TryGetValue(name, out value);
    public bool HasProperty(string name) => _colors.ContainsKey(name) || _floats.ContainsKey(name);

    public void Clear() { _colors.Clear(); _floats.Clear(); Version++; }

    /// <summary>Replaces every value with those of <paramref name="source"/>.</summary>
    public void CopyFrom(PropertyStore source)
    {
        _colors.Clear(); _floats.Clear();
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        Version++;
    }

    public ref readonly KnownProperties Known
    {
        get
        {
            if (_knownVersion != Version) { _known = KnownProperties.Read(_colors, _floats); _knownVersion = Version; }
            return ref _known;
        }
    }
}
