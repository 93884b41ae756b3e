using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// Triangles built in code: positions, normals, optional vertex colours and uvs, and indices.
/// Front faces wind clockwise when seen from outside (the engine is left-handed), so a face's
/// normal is <c>Cross(b - a, c - a)</c>. Every change bumps <see cref="Version"/> so the renderer
/// uploads again.
/// </summary>
public sealed class Mesh : ISharedAsset
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Color[] _colors = [];
    private Vector2[] _uvs = [];
    private int[] _triangles = [];
    private Bounds _bounds;

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }
    /// <summary>Bumped on every change of the mesh data.</summary>
    public int Version { get; private set; }
    public int VertexCount => _vertices.Length;
    public int TriangleCount => _triangles.Length / 3;
    /// <summary>Local box around every vertex; kept up to date by <see cref="Vertices"/>.</summary>
    public Bounds Bounds => _bounds;

    /// <summary>Positions. Setting them recomputes the bounds; normals, colours and uvs must match in length or be empty.</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value ?? []; RecalculateBounds(); Touch(); }
    }

    public Vector3[] Normals { get => _normals; set { _normals = value ?? []; Touch(); } }
    /// <summary>Optional per-vertex colours, multiplied with the material colour.</summary>
    public Color[] Colors { get => _colors; set { _colors = value ?? []; Touch(); } }
    public Vector2[] Uvs { get => _uvs; set { _uvs = value ?? []; Touch(); } }

    /// <summary>Vertex indices, three per triangle. Out-of-range indices are refused with a logged error.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            value ??= [];
            if (value.Length % 3 != 0 || !IndicesInRange(value, _vertices.Length))
            {
                Log.Error($"Mesh '{Name}': triangle list of {value.Length} indices does not fit {_vertices.Length} vertices; kept the old triangles");
                return;
            }
            _triangles = value;
            Touch();
        }
    }

    public bool HasColors => _colors.Length == _vertices.Length && _colors.Length > 0;
    public bool HasUvs => _uvs.Length == _vertices.Length && _uvs.Length > 0;
    public bool HasNormals => _normals.Length == _vertices.Length && _normals.Length > 0;

    /// <summary>Replaces all data at once (one version bump). Mismatched optional arrays are dropped with a warning.</summary>
    public void Set(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Color[]? colors = null, Vector2[]? uvs = null)
    {
        if (triangles.Length % 3 != 0 || !IndicesInRange(triangles, vertices.Length))
        {
            Log.Error($"Mesh '{Name}': triangle list of {triangles.Length} indices does not fit {vertices.Length} vertices; the mesh is left empty");
            vertices = []; triangles = []; normals = null; colors = null; uvs = null;
        }
        _vertices = vertices;
        _triangles = triangles;
        _normals = Matching(normals, vertices.Length, "normals");
        _colors = Matching(colors, vertices.Length, "colours");
        _uvs = Matching(uvs, vertices.Length, "uvs");
        RecalculateBounds();
        if (!HasNormals && vertices.Length > 0) RecalculateNormals();
        Touch();
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of its faces' normals.</summary>
    public void RecalculateNormals()
    {
        // Reuse the array when the count is unchanged: meshes edited every frame stay allocation-free.
        var n = _normals.Length == _vertices.Length ? _normals : new Vector3[_vertices.Length];
        Array.Clear(n);
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        _normals = n;
        Touch();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { _bounds = default; return; }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        _bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Marks the data changed after editing the arrays in place.</summary>
    public void MarkChanged() { RecalculateBounds(); Touch(); }

    /// <summary>The built-in shape, one shared instance per shape. Do not edit it; copy it with <see cref="Copy"/>.</summary>
    public static Mesh Primitive(PrimitiveShape shape) => PrimitiveMeshes.Get(shape);

    /// <summary>
    /// A coarser stand-in the renderer draws instead while the difference would cover less than half a
    /// pixel on screen (see <see cref="SetCoarse"/>); null when there is none. Any change of this mesh's
    /// data drops it, since it no longer stands for the mesh; copies do not carry it.
    /// </summary>
    public Mesh? Coarse { get; private set; }
    /// <summary>How far, in this mesh's units, the stand-in's surface strays from this mesh's at most.</summary>
    public float CoarseError { get; private set; }

    /// <summary>
    /// Gives the mesh a coarser stand-in for far away. <paramref name="error"/> bounds how far its surface
    /// strays from this one's, in this mesh's units. A stand-in may have its own. Refused with a logged
    /// error when it would loop back to this mesh or the error is not a positive number.
    /// </summary>
    public void SetCoarse(Mesh? coarse, float error)
    {
        if (coarse is null) { Coarse = null; CoarseError = 0f; return; }
        if (!(error > 0f && float.IsFinite(error)))
        {
            Log.Error($"Mesh '{Name}': a coarse stand-in needs a positive error, not {error}; none set");
            return;
        }
        for (var m = coarse; m is not null; m = m.Coarse)
            if (ReferenceEquals(m, this))
            {
                Log.Error($"Mesh '{Name}': '{coarse.Name}' cannot stand in for it, its own stand-ins lead back to it; none set");
                return;
            }
        Coarse = coarse;
        CoarseError = error;
    }

    public Mesh Copy(string? name = null)
    {
        var m = new Mesh(name ?? Name);
        m.Set((Vector3[])_vertices.Clone(), (int[])_triangles.Clone(), (Vector3[])_normals.Clone(),
            _colors.Length > 0 ? (Color[])_colors.Clone() : null, _uvs.Length > 0 ? (Vector2[])_uvs.Clone() : null);
        return m;
    }

    private void Touch()
    {
        Version++;
        Coarse = null;
    }

    private static bool IndicesInRange(int[] indices, int count)
    {
        foreach (var i in indices) if ((uint)i >= (uint)count) return false;
        return true;
    }

    private T[] Matching<T>(T[]? data, int count, string what)
    {
        if (data is null || data.Length == 0) return [];
        if (data.Length == count) return data;
        Log.Warning($"Mesh '{Name}': {data.Length} {what} for {count} vertices; dropped");
        return [];
    }

    public override string ToString() => $"Mesh '{Name}' ({VertexCount} vertices, {TriangleCount} triangles)";
}
