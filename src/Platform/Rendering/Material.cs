namespace Trilane.Platform;

/// <summary>
/// How a surface looks: named colour and float properties read by the lighting shader. A material is
/// shared: every renderer using it changes with it. Per-renderer changes go through
/// <see cref="MaterialPropertyBlock"/> or <see cref="MeshRenderer.Material"/> (a private copy).
/// </summary>
public sealed class Material : ISharedAsset
{
    public const string ColorProperty = "_Color";
    public const string EmissionProperty = "_EmissionColor";
    public const string GlossinessProperty = "_Glossiness";
    /// <summary>Ground height fog: top of the fog layer in world units.</summary>
    public const string FogHeightProperty = "_FogHeight";
    /// <summary>Ground height fog: how fast it thickens below its top (per world unit).</summary>
    public const string FogDensityProperty = "_FogDensity";
    public const string FogColorProperty = "_FogColor";
    /// <summary>0..1: how much the surface ignores light (1 draws the flat colour, still fogged).</summary>
    public const string UnlitProperty = "_Unlit";

    /// <summary>Queue at and above which a material counts as transparent.</summary>
    public const int TransparentQueue = 3000;
    public const int OpaqueQueue = 2000;

    private readonly PropertyStore _store = new();

    public Material(string name = "Material", Color? color = null)
    {
        Name = name;
        _store.SetColor(ColorProperty, color ?? Color.White);
    }

    /// <summary>A copy with the same properties and queue; later edits to either stay apart.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        _store.CopyFrom(source._store);
        RenderQueue = source.RenderQueue;
    }

    public string Name { get; set; }
    /// <summary>Bumped on every property change, so cached values can be refreshed.</summary>
    public int Version => _store.Version;

    /// <summary>Draw order: below <see cref="TransparentQueue"/> opaque, at or above blended and sorted back to front.</summary>
    public int RenderQueue { get; set { field = value; _store.Touch(); } } = OpaqueQueue;

    public bool IsTransparent
    {
        get => RenderQueue >= TransparentQueue;
        set => RenderQueue = value ? Math.Max(RenderQueue, TransparentQueue) : Math.Min(RenderQueue, TransparentQueue - 1);
    }

    /// <summary>The main colour ("_Color").</summary>
    public Color Color { get => GetColor(ColorProperty); set => SetColor(ColorProperty, value); }

    public bool HasProperty(string name) => _store.HasProperty(name);

    /// <summary>The colour, or black when the material has none of that name (white for "_Color").</summary>
    public Color GetColor(string name)
    {
        if (_store.TryGetColor(name, out var c)) return c;
        return name == ColorProperty ? Color.White : Color.Black;
    }

    public bool TryGetColor(string name, out Color color) => _store.TryGetColor(name, out color);

    public void SetColor(string name, Color value)
    {
        if (string.IsNullOrEmpty(name)) { Log.Error($"Material '{Name}': colour property needs a name"); return; }
        _store.SetColor(name, value);
    }

    public float GetFloat(string name) => _store.TryGetFloat(name, out var f) ? f : 0f;
    public bool TryGetFloat(string name, out float value) => _store.TryGetFloat(name, out value);

    public void SetFloat(string name, float value)
    {
        if (string.IsNullOrEmpty(name)) { Log.Error($"Material '{Name}': float property needs a name"); return; }
        if (!float.IsFinite(value)) { Log.Error($"Material '{Name}': {name} = {value} is not a finite number; ignored"); return; }
        _store.SetFloat(name, value);
    }

    /// <summary>The shader's properties, re-read only after a change.</summary>
    internal ref readonly KnownProperties Known => ref _store.Known;

    public override string ToString() => $"Material '{Name}'";
}
