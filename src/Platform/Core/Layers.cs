namespace Trilane.Platform;

/// <summary>
/// The 32 object layers and their names. The engine names a few; the game registers its own at start
/// with <see cref="Define"/>. Names are process-wide: they describe the build, not a running engine.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int IgnoreRaycast = 2;

    private static readonly string[] s_names = new string[Count];

    static Layers() => ResetToBuiltIns();

    /// <summary>Names a layer. Bad indices and empty names are logged and ignored.</summary>
    public static void Define(int index, string name)
    {
        if ((uint)index >= Count) { Log.Error($"Layer index {index} is outside 0..31; '{name}' not defined."); return; }
        if (string.IsNullOrWhiteSpace(name)) { Log.Error($"Layer {index} needs a name."); return; }
        var existing = NameToLayer(name);
        if (existing >= 0 && existing != index) { Log.Error($"Layer name '{name}' is already layer {existing}."); return; }
        s_names[index] = name;
    }

    /// <summary>The layer with this exact name, or −1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
            if (string.Equals(s_names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The layer's name, or "" for an unnamed or invalid layer.</summary>
    public static string LayerToName(int layer) => (uint)layer < Count ? s_names[layer] : "";

    /// <summary>Forgets game layers (tests use this to start clean).</summary>
    internal static void ResetToBuiltIns()
    {
        Array.Fill(s_names, "");
        s_names[0] = "Default";
        s_names[1] = "TransparentFX";
        s_names[2] = "Ignore Raycast";
        s_names[4] = "Water";
        s_names[5] = "UI";
    }
}

/// <summary>A set of layers as 32 bits. Converts to and from <see cref="int"/>.</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);
    /// <summary>What queries use when no mask is given: every layer but "Ignore Raycast".</summary>
    public static readonly LayerMask DefaultRaycastLayers = new(~(1 << Layers.IgnoreRaycast));

    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);

    public bool Contains(int layer) => (uint)layer < Layers.Count && (Value & (1 << layer)) != 0;

    /// <summary>Mask of the named layers; unknown names are logged and skipped.</summary>
    public static LayerMask GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            var l = Layers.NameToLayer(n);
            if (l < 0) Log.Warning($"LayerMask.GetMask: unknown layer '{n}'.");
            else mask |= 1 << l;
        }
        return new LayerMask(mask);
    }

    public static LayerMask FromLayer(int layer) => (uint)layer < Layers.Count ? new LayerMask(1 << layer) : Nothing;
}
