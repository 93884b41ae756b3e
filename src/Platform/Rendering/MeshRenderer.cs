namespace Trilane.Platform;

/// <summary>
/// Draws the mesh of the <see cref="MeshFilter"/> on its object with its material, lit by the scene's
/// light. Disable it to hide the object without deactivating it.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    // Made on first use: a copy of a template takes a copy of the template's slots instead.
    private Material?[]? _materials;
    private Material?[] Slots => _materials ??= [null];
    private bool _ownsMaterial;
    private MeshFilter? _filter;
    private MaterialPropertyBlock? _block;

    /// <summary>The material shared with every renderer that uses it. Null draws a plain white surface.</summary>
    public Material? SharedMaterial
    {
        get => _materials is { Length: > 0 } slots ? slots[0] : null;
        set { if (_materials is not { Length: > 0 }) _materials = new Material?[1]; _materials[0] = value; _ownsMaterial = false; }
    }

    /// <summary>All materials; the first one is the surface, further ones draw the mesh again over it.</summary>
    public Material?[] SharedMaterials
    {
        get => Slots;
        set { _materials = value is { Length: > 0 } ? value : [null]; _ownsMaterial = false; }
    }

    /// <summary>
    /// This renderer's own material: the first access copies the shared one, so changing it leaves
    /// other renderers alone. Reading <see cref="SharedMaterial"/> afterwards gives the copy.
    /// </summary>
    public Material Material
    {
        get
        {
            var slots = Slots;
            if (_ownsMaterial && slots[0] is { } own) return own;
            var copy = slots[0] is { } shared ? new Material(shared) { Name = shared.Name + " (Instance)" } : new Material("Default (Instance)");
            slots[0] = copy;
            _ownsMaterial = true;
            return copy;
        }
        set { SharedMaterial = value; _ownsMaterial = value is not null; }
    }

    /// <summary>Whether the object's <see cref="BlobShadow"/> (if any) is drawn.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Stores a copy of the block's overrides (null clears them).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null || block.IsEmpty) { _block = null; return; }
        _block ??= new MaterialPropertyBlock();
        block.CopyTo(_block);
    }

    /// <summary>Copies this renderer's overrides into <paramref name="into"/> (cleared when there are none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock into)
    {
        if (_block is null) into.Clear(); else _block.CopyTo(into);
    }

    public bool HasPropertyBlock => _block is not null;
    internal MaterialPropertyBlock? PropertyBlock => _block;

    /// <summary>The filter's mesh, or null.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_filter is null || _filter.IsDestroyed) _filter = IsAttached ? GetComponent<MeshFilter>() : null;
            return _filter?.SharedMesh;
        }
    }

    /// <summary>World-space box around the drawn mesh (empty at the object's position without a mesh).</summary>
    public Bounds Bounds
    {
        get
        {
            var mesh = Mesh;
            if (mesh is null) return new Bounds(Transform.Position, System.Numerics.Vector3.Zero);
            return mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
        }
    }
}
