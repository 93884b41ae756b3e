namespace Trilane.Platform;

/// <summary>
/// Per-renderer overrides of colours and floats. Set it on a renderer with
/// <see cref="MeshRenderer.SetPropertyBlock"/>; the shared material stays untouched.
/// </summary>
public sealed class MaterialPropertyBlock
{
    private readonly PropertyStore _store = new();

    public bool IsEmpty => _store.IsEmpty;
    public int Version => _store.Version;

    public void SetColor(string name, Color value) => _store.SetColor(name, value);
    public void SetFloat(string name, float value) => _store.SetFloat(name, value);
    public bool TryGetColor(string name, out Color value) => _store.TryGetColor(name, out value);
    public bool TryGetFloat(string name, out float value) => _store.TryGetFloat(name, out value);
    public Color GetColor(string name) => _store.TryGetColor(name, out var c) ? c : Color.Black;
    public float GetFloat(string name) => _store.TryGetFloat(name, out var f) ? f : 0f;
    public bool HasProperty(string name) => _store.HasProperty(name);
    public void Clear() => _store.Clear();

    internal ref readonly KnownProperties Known => ref _store.Known;

    /// <summary>Copies this block's values into <paramref name="into"/> (used by renderers to keep their own copy).</summary>
    public void CopyTo(MaterialPropertyBlock into) => into._store.CopyFrom(_store);
}
