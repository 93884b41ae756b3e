using System.Buffers;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Trilane.Platform;

/// <summary>
/// Authoring of chunky low-poly meshes in code: add boxes, rounded boxes, spheres, capsules and
/// cylinders at local poses, merge meshes, then <see cref="Build"/>. Triangles are wound from their
/// intended outward normal, so mirrored poses still face outwards.
/// </summary>
public sealed class MeshBuilder
{
    // Pooled while growing: the content builds thousands of meshes, and only the built arrays are kept.
    private readonly Column<Vector3> _positions = new();
    private readonly Column<Vector3> _normals = new();
    private readonly Column<Color> _colors = new();
    private readonly Column<Vector2> _uvs = new();
    private readonly Column<int> _indices = new();
    private bool _anyColor;

    /// <param name="uvs">Whether the built meshes carry texture coordinates. Materials draw no textures, so
    /// by default they do not: that is a sixth of a mesh's data.</param>
    public MeshBuilder(bool uvs = false) => WritesUvs = uvs;

    public bool WritesUvs { get; }

    public int VertexCount => _positions.Count;
    public int TriangleCount => _indices.Count / 3;

    /// <summary>A row-vector local pose: scale, then rotation, then translation.</summary>
    public static Matrix4x4 Pose(Vector3 position, Quaternion? rotation = null, Vector3? scale = null) =>
        Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(position);

    public MeshBuilder Clear()
    {
        _positions.Clear(); _normals.Clear(); _colors.Clear(); _uvs.Clear(); _indices.Clear(); _anyColor = false;
        return this;
    }

    // ---- Shapes ----

    /// <summary>A box of <paramref name="size"/> centred at the pose origin, with hard edges.</summary>
    public MeshBuilder AddBox(Vector3 size, Matrix4x4? pose = null, Color? color = null) => AddRoundedBox(size, 0f, 1, pose, color);

    /// <summary>
    /// A box with its edges rounded by <paramref name="radius"/> over <paramref name="segments"/> steps per
    /// quarter arc, rounded up to even: each face owns half of every arc around it, at least one step.
    /// </summary>
    public MeshBuilder AddRoundedBox(Vector3 size, float radius, int segments = 3, Matrix4x4? pose = null, Color? color = null)
    {
        var h = Vector3.Abs(size) * 0.5f;
        var r = Math.Clamp(radius, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        // Steps over each face's half arc. With smooth normals two steps a quarter already read as round.
        segments = (Math.Clamp(segments, 1, 16) + 1) / 2;
        var inner = h - new Vector3(r);
        var p = new Part(this, pose, color);
        Span<(Vector3 n, Vector3 u, Vector3 v)> faces =
        [
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        ];
        Span<float> su = stackalloc float[SampleCount(r, segments)], sv = stackalloc float[su.Length];
        foreach (var (n, u, v) in faces)
        {
            float hu = Vector3.Dot(h, u), hv = Vector3.Dot(h, v), hn = Vector3.Dot(h, Vector3.Abs(n));
            Samples(su, hu, r, segments);
            Samples(sv, hv, r, segments);
            int cols = su.Length, start = p.Count;
            for (int j = 0; j < sv.Length; j++)
                for (int i = 0; i < cols; i++)
                {
                    var q = n * hn + u * su[i] + v * sv[j];
                    Vector3 pos, nor;
                    if (r <= 0f) { pos = q; nor = n; }
                    else
                    {
                        var c = Vector3.Clamp(q, -inner, inner);
                        nor = Vector3.Normalize(q - c);
                        pos = c + nor * r;
                    }
                    p.Vertex(pos, nor, new Vector2((su[i] + hu) / (2 * hu + 1e-9f), (sv[j] + hv) / (2 * hv + 1e-9f)));
                }
            p.Grid(start, cols, sv.Length);
        }
        return this;
    }

    /// <summary>
    /// How far a round part of <paramref name="radius"/> built with <paramref name="segments"/> around (and
    /// <paramref name="rings"/> pole to pole, for spheres) lies inside the true surface at most. Two builds
    /// of one shape are within the coarser one's figure of each other: the bound for <see cref="Mesh.SetCoarse"/>.
    /// </summary>
    public static float FacetError(float radius, int segments, int rings = 0)
    {
        var around = MathF.Cos(MathF.PI / Math.Clamp(segments, 3, 128));
        var along = rings > 0 ? MathF.Cos(MathF.PI / (2 * Math.Clamp(rings + (rings & 1), 2, 128))) : 1f;
        return MathF.Abs(radius) * (1f - around * along);
    }

    /// <summary>A UV sphere of <paramref name="radius"/>: <paramref name="segments"/> around, <paramref name="rings"/> from pole to pole.</summary>
    public MeshBuilder AddSphere(float radius, int segments = 16, int rings = 12, Matrix4x4? pose = null, Color? color = null) =>
        AddCapsuleCore(radius, 0f, segments, rings, pose, color);

    /// <summary>A capsule standing on Y: total <paramref name="height"/> including the two round ends.</summary>
    public MeshBuilder AddCapsule(float radius, float height, int segments = 16, int rings = 12, Matrix4x4? pose = null, Color? color = null) =>
        AddCapsuleCore(radius, MathF.Max(0f, height * 0.5f - radius), segments, rings, pose, color);

    private MeshBuilder AddCapsuleCore(float radius, float halfBody, int segments, int rings, Matrix4x4? pose, Color? color)
    {
        segments = Math.Clamp(segments, 3, 128);
        rings = Math.Clamp(rings + (rings & 1), 2, 128);   // even, so the equator is a ring of its own
        var p = new Part(this, pose, color);
        int start = p.Count, rows = 0;
        float totalHeight = 2 * (radius + halfBody);
        for (int ring = 0; ring <= rings; ring++)
        {
            // The equator appears twice on a capsule: once for each end, the body between them.
            int copies = halfBody > 0f && ring == rings / 2 ? 2 : 1;
            for (int k = 0; k < copies; k++)
            {
                float theta = MathF.PI * ring / rings;
                float y = MathF.Cos(theta), sr = MathF.Sin(theta);
                float offset = (ring < rings / 2 || (ring == rings / 2 && k == 0)) ? halfBody : -halfBody;
                for (int s = 0; s <= segments; s++)
                {
                    float phi = 2 * MathF.PI * s / segments;
                    var n = new Vector3(sr * MathF.Cos(phi), y, sr * MathF.Sin(phi));
                    var pos = n * radius + new Vector3(0, offset, 0);
                    p.Vertex(pos, n, new Vector2((float)s / segments, totalHeight > 0 ? 0.5f - pos.Y / totalHeight : 0f));
                }
                rows++;
            }
        }
        p.Grid(start, segments + 1, rows);
        return this;
    }

    /// <summary>A cylinder standing on Y with flat caps.</summary>
    public MeshBuilder AddCylinder(float radius, float height, int segments = 16, Matrix4x4? pose = null, Color? color = null)
    {
        segments = Math.Clamp(segments, 3, 128);
        var p = new Part(this, pose, color);
        float hy = height * 0.5f;
        int start = p.Count;
        for (int row = 0; row < 2; row++)
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
                p.Vertex(n * radius + new Vector3(0, row == 0 ? hy : -hy, 0), n, new Vector2((float)s / segments, row));
            }
        p.Grid(start, segments + 1, 2);
        for (int cap = 0; cap < 2; cap++)
        {
            var n = cap == 0 ? Vector3.UnitY : -Vector3.UnitY;
            int centre = p.Count;
            p.Vertex(n * hy, n, new Vector2(0.5f, 0.5f));
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2 * MathF.PI * s / segments;
                float c = MathF.Cos(phi), sn = MathF.Sin(phi);
                p.Vertex(new Vector3(c * radius, n.Y * hy, sn * radius), n, new Vector2(0.5f + c * 0.5f, 0.5f + sn * 0.5f));
            }
            for (int s = 0; s < segments; s++) p.Triangle(centre, centre + 1 + s, centre + 2 + s);
        }
        return this;
    }

    /// <summary>A flat grid facing +Y (or the pose's up), <paramref name="cells"/> squares a side.</summary>
    public MeshBuilder AddPlane(Vector2 size, int cells = 1, Matrix4x4? pose = null, Color? color = null)
    {
        cells = Math.Clamp(cells, 1, 256);
        var p = new Part(this, pose, color);
        int start = p.Count;
        for (int j = 0; j <= cells; j++)
            for (int i = 0; i <= cells; i++)
            {
                float u = (float)i / cells, v = (float)j / cells;
                p.Vertex(new Vector3((u - 0.5f) * size.X, 0, (v - 0.5f) * size.Y), Vector3.UnitY, new Vector2(u, v));
            }
        p.Grid(start, cells + 1, cells + 1);
        return this;
    }

    /// <summary>Appends another mesh under a pose, keeping its colours (white where it has none).</summary>
    public MeshBuilder AddMesh(Mesh mesh, Matrix4x4? pose = null, Color? tint = null)
    {
        if (mesh.HasColors) UseColors();
        var p = new Part(this, pose, tint);
        int start = p.Count;
        var verts = mesh.Vertices; var nors = mesh.Normals; var cols = mesh.Colors; var uvs = mesh.Uvs;
        for (int i = 0; i < verts.Length; i++)
        {
            p.Vertex(verts[i], mesh.HasNormals ? nors[i] : Vector3.UnitY, mesh.HasUvs ? uvs[i] : Vector2.Zero);
            if (mesh.HasColors) _colors[^1] = cols[i] * (tint ?? Color.White);
        }
        var tris = mesh.Triangles;
        bool flip = p.Mirrors;
        // A mirroring pose turns the faces inside out unless the winding flips with it.
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            _indices.Add(start + tris[t]);
            _indices.Add(start + tris[flip ? t + 2 : t + 1]);
            _indices.Add(start + tris[flip ? t + 1 : t + 2]);
        }
        return this;
    }

    /// <summary>
    /// A new mesh with everything added so far; inside <see cref="ShareEqualMeshes"/>, the mesh built there
    /// before with the same name and the same data, bit for bit, when there is one.
    /// </summary>
    public Mesh Build(string name = "Mesh")
    {
        int hash = 0;
        if (t_sharing is { } shared)
        {
            hash = Hash(name);
            if (shared.TryGetValue(hash, out var candidates))
                foreach (var m in candidates)
                    if (Equal(m, name))
                    {
                        // Read from the shared arrays from now on, as after any build; the chunks go back.
                        _positions.Adopt(m.Vertices); _normals.Adopt(m.Normals); _indices.Adopt(m.Triangles);
                        if (_anyColor) _colors.Adopt(m.Colors);
                        if (WritesUvs) _uvs.Adopt(m.Uvs);
                        return m;
                    }
        }
        var mesh = new Mesh(name);
        mesh.Set(_positions.Build(), _indices.Build(), _normals.Build(), _anyColor ? _colors.Build() : null, WritesUvs ? _uvs.Build() : null);
        if (t_sharing is { } sharing)
        {
            if (!sharing.TryGetValue(hash, out var list)) sharing[hash] = list = new List<Mesh>(1);
            list.Add(mesh);
        }
        return mesh;
    }

    // ---- Equal meshes shared while templates are built ----

    [ThreadStatic] private static Dictionary<int, List<Mesh>>? t_sharing, t_spareSharing;
    [ThreadStatic] private static int t_sharingDepth;

    /// <summary>
    /// Until the scope ends, builds on this thread that come out equal to an earlier one return that mesh.
    /// For templates: their meshes are shared by every copy already and never edited in place (a filter's
    /// <see cref="MeshFilter.Mesh"/> copies first), and their parts repeat (wheels, poles, runners' limbs).
    /// </summary>
    public static SharingScope ShareEqualMeshes()
    {
        if (t_sharingDepth++ == 0) t_sharing = t_spareSharing ?? new Dictionary<int, List<Mesh>>();
        return new SharingScope();
    }

    public readonly struct SharingScope : IDisposable
    {
        public void Dispose()
        {
            if (t_sharingDepth == 0 || --t_sharingDepth > 0) return;
            t_sharing!.Clear();
            t_spareSharing = t_sharing;
            t_sharing = null;
        }
    }

    private int Hash(string name)
    {
        var h = new HashCode();
        h.Add(name);
        h.Add(_anyColor);
        _positions.AddTo(ref h); _normals.AddTo(ref h); _indices.AddTo(ref h);
        if (_anyColor) _colors.AddTo(ref h);
        if (WritesUvs) _uvs.AddTo(ref h);
        return h.ToHashCode();
    }

    private bool Equal(Mesh m, string name) =>
        m.Name == name && m.HasColors == _anyColor && m.HasUvs == (WritesUvs && _uvs.Count > 0)
        && _positions.SameAs(m.Vertices) && _normals.SameAs(m.Normals) && _indices.SameAs(m.Triangles)
        && (!_anyColor || _colors.SameAs(m.Colors)) && (!WritesUvs || _uvs.SameAs(m.Uvs));

    // ---- Helpers ----

    /// <summary>
    /// Colours are kept only once a part has one: most meshes take their colour from the material, and a
    /// column filled for them would never be built or given back. Earlier vertices turn white.
    /// </summary>
    private void UseColors()
    {
        if (_anyColor) return;
        _anyColor = true;
        for (int i = _colors.Count; i < _positions.Count; i++) _colors.Add(Color.White);
    }

    private static int SampleCount(float r, int segments) => r <= 0f ? 2 : 2 * (segments + 1);

    /// <summary>Sample positions along one axis of half-size <paramref name="h"/>: denser on the rounded ends.</summary>
    private static void Samples(Span<float> s, float h, float r, int segments)
    {
        if (r <= 0f) { s[0] = -h; s[1] = h; return; }
        var inner = h - r;
        for (int k = 0; k <= segments; k++)
        {
            // Equal angles over the half arc this face owns (0..45°): offsets r·tan(angle).
            float off = r * MathF.Tan(MathF.PI / 4f * (segments - k) / segments);
            s[k] = -inner - off;
            s[s.Length - 1 - k] = inner + off;
        }
    }

    /// <summary>
    /// A growable column of mesh data, kept in fixed-size chunks from the shared pool that go back to it
    /// when the mesh is built. Fixed chunks are reused by every builder whatever its size, where doubling
    /// arrays would first fill the pool with one array of every size on the way up.
    /// After <see cref="Build"/> it reads from the built array and copies back into chunks before the next change.
    /// </summary>
    private sealed class Column<T> where T : unmanaged
    {
        private const int Shift = 10, ChunkSize = 1 << Shift, Mask = ChunkSize - 1;
        private T[][] _chunks = [];
        private int _chunkCount;
        private T[]? _built;

        public int Count { get; private set; }

        public T this[int index]
        {
            get
            {
                if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
                return _built is { } built ? built[index] : _chunks[index >> Shift][index & Mask];
            }
            set
            {
                if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
                if (_built is not null) Unbuild();
                _chunks[index >> Shift][index & Mask] = value;
            }
        }

        public void Add(T value)
        {
            if (_built is not null) Unbuild();
            if (Count == _chunkCount << Shift) AddChunk();
            _chunks[Count >> Shift][Count & Mask] = value;
            Count++;
        }

        public void Clear()
        {
            GiveBack();
            _built = null;
            Count = 0;
        }

        /// <summary>An exact copy for a mesh; the chunks go back and the copy is read from now on.</summary>
        public T[] Build()
        {
            if (_built is { } done) return done;
            var exact = new T[Count];
            for (int c = 0, at = 0; at < Count; c++, at += ChunkSize)
                _chunks[c].AsSpan(0, Math.Min(ChunkSize, Count - at)).CopyTo(exact.AsSpan(at));
            GiveBack();
            _built = exact;
            return exact;
        }

        /// <summary>Reads from <paramref name="built"/> (equal to this column's data) as if this column had built it.</summary>
        public void Adopt(T[] built)
        {
            GiveBack();
            _built = built;
            Count = built.Length;
        }

        public void AddTo(ref HashCode hash)
        {
            hash.Add(Count);
            foreach (var span in Spans()) hash.AddBytes(MemoryMarshal.AsBytes(span));
        }

        /// <summary>The same values as <paramref name="other"/>, bit for bit (a negative zero is not a zero).</summary>
        public bool SameAs(T[] other)
        {
            if (other.Length != Count) return false;
            int at = 0;
            foreach (var span in Spans())
            {
                if (!MemoryMarshal.AsBytes(span).SequenceEqual(MemoryMarshal.AsBytes(other.AsSpan(at, span.Length)))) return false;
                at += span.Length;
            }
            return true;
        }

        private SpanList Spans() => new(this);

        public readonly struct SpanList(Column<T> column)
        {
            public Enumerator GetEnumerator() => new(column);
        }

        public struct Enumerator(Column<T> column)
        {
            private int _at = -ChunkSize;
            public ReadOnlySpan<T> Current => column._built is { } b ? b : column._chunks[_at >> Shift].AsSpan(0, Math.Min(ChunkSize, column.Count - _at));
            public bool MoveNext()
            {
                if (column._built is not null) { bool first = _at < 0; _at = column.Count; return first; }
                _at += ChunkSize;
                return _at < column.Count;
            }
        }

        private void Unbuild()
        {
            var built = _built!;
            _built = null;
            for (int at = 0; at < built.Length; at += ChunkSize)
            {
                AddChunk();
                built.AsSpan(at, Math.Min(ChunkSize, built.Length - at)).CopyTo(_chunks[_chunkCount - 1]);
            }
        }

        private void AddChunk()
        {
            if (_chunkCount == _chunks.Length) Array.Resize(ref _chunks, Math.Max(4, _chunks.Length * 2));
            _chunks[_chunkCount++] = ArrayPool<T>.Shared.Rent(ChunkSize);
        }

        private void GiveBack()
        {
            for (int c = 0; c < _chunkCount; c++)
            {
                ArrayPool<T>.Shared.Return(_chunks[c]);
                _chunks[c] = null!;
            }
            _chunkCount = 0;
        }
    }

    /// <summary>Vertices of one shape, transformed by its pose as they are added.</summary>
    private readonly ref struct Part
    {
        private readonly MeshBuilder _b;
        private readonly Matrix4x4 _pose;
        private readonly Matrix4x4 _normalMatrix;
        private readonly Color _color;

        public Part(MeshBuilder b, Matrix4x4? pose, Color? color)
        {
            _b = b;
            _pose = pose ?? Matrix4x4.Identity;
            _normalMatrix = Matrix4x4.Invert(_pose, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
            _color = color ?? Color.White;
            if (color is not null) b.UseColors();
        }

        public int Count => _b._positions.Count;
        public bool Mirrors => _pose.GetDeterminant() < 0f;

        public void Vertex(Vector3 pos, Vector3 normal, Vector2 uv)
        {
            _b._positions.Add(Vector3.Transform(pos, _pose));
            _b._normals.Add(Mathx.Normalized(Vector3.TransformNormal(normal, _normalMatrix)));
            if (_b._anyColor) _b._colors.Add(_color);
            if (_b.WritesUvs) _b._uvs.Add(uv);
        }

        /// <summary>Adds a triangle wound so its face normal agrees with its vertex normals; skips slivers.</summary>
        public void Triangle(int a, int b, int c)
        {
            var P = _b._positions; var N = _b._normals;
            var face = Vector3.Cross(P[b] - P[a], P[c] - P[a]);
            if (face.LengthSquared() < 1e-14f) return;
            if (Vector3.Dot(face, N[a] + N[b] + N[c]) < 0f) (b, c) = (c, b);
            _b._indices.Add(a); _b._indices.Add(b); _b._indices.Add(c);
        }

        /// <summary>Two triangles per cell of a row-major vertex grid.</summary>
        public void Grid(int start, int cols, int rows)
        {
            for (int j = 0; j + 1 < rows; j++)
                for (int i = 0; i + 1 < cols; i++)
                {
                    int a = start + j * cols + i, b = a + 1, c = a + cols, d = c + 1;
                    Triangle(a, b, d);
                    Triangle(a, d, c);
                }
        }
    }
}
