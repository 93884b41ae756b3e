namespace Trilane.Platform;

/// <summary>
/// The 32 object layers' names, one table per engine (<see cref="Engine.Layers"/>). The engine names a
/// few; the game registers its own at start with <see cref="Define"/>.
/// </summary>
public sealed class LayerNames
{
    private readonly string[] _names = new string[Layers.Count];

    public LayerNames()
    {
        Array.Fill(_names, "");
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[2] = "Ignore Raycast";
        _names[4] = "Water";
        _names[5] = "UI";
    }

    /// <summary>Names a layer. A bad index, an empty name or a name already in use elsewhere throws.</summary>
    public void Define(int index, string name)
    {
        if ((uint)index >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"Layer index {index} is outside 0..31; '{name}' not defined.");
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException($"Layer {index} needs a name.", nameof(name));
        var existing = NameToLayer(name);
        if (existing >= 0 && existing != index) throw new ArgumentException($"Layer name '{name}' is already layer {existing}.", nameof(name));
        _names[index] = name;
    }

    /// <summary>The layer with this exact name, or −1.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Layers.Count; i++)
            if (string.Equals(_names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The layer's name, or "" for an unnamed or invalid layer.</summary>
    public string LayerToName(int layer) => (uint)layer < Layers.Count ? _names[layer] : "";
}

/// <summary>Static access to the current engine's <see cref="LayerNames"/>. Without an engine only the built-in names read.</summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int IgnoreRaycast = 2;

    private static readonly LayerNames s_builtIns = new();

    private static LayerNames S => Engine.HasCurrent ? Engine.Current.Layers : s_builtIns;

    /// <summary>Names a layer of the current engine (see <see cref="LayerNames.Define"/>).</summary>
    public static void Define(int index, string name) => Engine.Current.Layers.Define(index, name);

    /// <summary>The layer with this exact name, or −1.</summary>
    public static int NameToLayer(string name) => S.NameToLayer(name);

    /// <summary>The layer's name, or "" for an unnamed or invalid layer.</summary>
    public static string LayerToName(int layer) => S.LayerToName(layer);
}
