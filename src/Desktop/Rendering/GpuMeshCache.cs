using Raylib_cs;
using Trilane.Platform;
using EngineMesh = Trilane.Platform.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Trilane.Desktop;

/// <summary>
/// Engine meshes uploaded to the GPU once, and again only when their version changes. Meshes not drawn
/// for a while are unloaded, so dropped meshes do not pile up in video memory.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private const int EvictAfterFrames = 600;

    private sealed class Entry
    {
        public RlMesh Gpu;
        public bool HasWhole;
        /// <summary>The mesh cut into pieces that cull one by one; empty when it draws whole.</summary>
        public Piece[]? Pieces;
        public int Version;
        public long LastUsed;

        public void Unload()
        {
            if (HasWhole) Raylib.UnloadMesh(Gpu);
            HasWhole = false;
            if (Pieces is not null) foreach (var p in Pieces) Raylib.UnloadMesh(p.Gpu);
            Pieces = null;
        }
    }

    /// <summary>A piece of a split mesh on the GPU, with its box in the mesh's space.</summary>
    public struct Piece
    {
        public RlMesh Gpu;
        public Bounds Bounds;
        public int Triangles;
    }

    private readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _evict = new();
    private long _frame;

    public int Count => _entries.Count;
    /// <summary>Whole uploads and in-place buffer refills so far, for the exit stats.</summary>
    public long Uploads { get; private set; }
    public long Refills { get; private set; }

    /// <summary>The uploaded mesh, uploading (or re-uploading) it first when needed.</summary>
    public ref RlMesh Get(EngineMesh mesh)
    {
        var e = Current(mesh);
        if (!e.HasWhole) { e.Gpu = Upload(mesh); e.HasWhole = true; }
        return ref e.Gpu;
    }

    /// <summary>
    /// A large, spread-out mesh as pieces that cull one by one (see <see cref="MeshChunks"/>); empty for
    /// a mesh that draws whole.
    /// </summary>
    public ReadOnlySpan<Piece> Pieces(EngineMesh mesh)
    {
        if (!MeshChunks.WorthSplitting(mesh)) return default;
        var e = Current(mesh);
        if (e.Pieces is null)
        {
            var chunks = MeshChunks.Split(mesh);
            e.Pieces = new Piece[chunks.Count];
            for (int i = 0; i < chunks.Count; i++)
                e.Pieces[i] = new Piece { Gpu = UploadPart(mesh, chunks[i].Triangles), Bounds = chunks[i].Bounds, Triangles = chunks[i].Triangles.Length };
        }
        return e.Pieces;
    }

    /// <summary>The mesh's entry, its GPU copies brought up to the mesh's version (pieces are cut again on demand).</summary>
    private Entry Current(EngineMesh mesh)
    {
        if (!_entries.TryGetValue(mesh, out var e)) _entries[mesh] = e = new Entry { Version = mesh.Version };
        else if (e.Version != mesh.Version)
        {
            if (e.HasWhole && e.Pieces is null && SameLayout(in e.Gpu, mesh)) { Refill(ref e.Gpu, mesh); Refills++; }
            else e.Unload();
            e.Version = mesh.Version;
        }
        e.LastUsed = _frame;
        return e;
    }

    /// <summary>Call once per frame: unloads meshes unused for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        _evict.Clear();
        foreach (var kv in _entries) if (_frame - kv.Value.LastUsed > EvictAfterFrames) _evict.Add(kv.Key);
        foreach (var m in _evict) { _entries[m].Unload(); _entries.Remove(m); }
        _evict.Clear();
    }

    private RlMesh Upload(EngineMesh mesh)
    {
        Uploads++;
        var tris = mesh.Triangles;
        int n = Indexed(mesh) ? mesh.VertexCount : tris.Length;
        var rm = new RlMesh { VertexCount = n, TriangleCount = tris.Length / 3 };
        rm.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        rm.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        rm.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        if (mesh.HasColors) rm.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        if (Indexed(mesh)) rm.Indices = (ushort*)Raylib.MemAlloc((uint)(tris.Length * sizeof(ushort)));
        Fill(ref rm, mesh);
        Raylib.UploadMesh(ref rm, false);
        return rm;
    }

    /// <summary>Some of a mesh's triangles as a mesh of their own, indexed (a piece stays well under 65 536 vertices).</summary>
    private RlMesh UploadPart(EngineMesh mesh, int[] triangles)
    {
        Uploads++;
        var tris = mesh.Triangles;
        var local = new Dictionary<int, int>(triangles.Length * 2);
        var sources = new List<int>(triangles.Length * 2);
        var indices = new int[triangles.Length * 3];
        for (int t = 0; t < triangles.Length; t++)
            for (int k = 0; k < 3; k++)
            {
                int src = tris[triangles[t] * 3 + k];
                if (!local.TryGetValue(src, out var at)) { at = sources.Count; local[src] = at; sources.Add(src); }
                indices[t * 3 + k] = at;
            }
        int n = sources.Count;
        var rm = new RlMesh { VertexCount = n, TriangleCount = triangles.Length };
        rm.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        rm.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        rm.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        if (mesh.HasColors) rm.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        rm.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort)));
        for (int i = 0; i < n; i++) FillVertex(ref rm, mesh, i, sources[i]);
        for (int i = 0; i < indices.Length; i++) rm.Indices[i] = (ushort)indices[i];
        Raylib.UploadMesh(ref rm, false);
        return rm;
    }

    // 16-bit indices on the device: bigger meshes are sent unrolled, three vertices per triangle.
    private static bool Indexed(EngineMesh mesh) => mesh.VertexCount <= ushort.MaxValue;

    /// <summary>An edit that keeps the counts and attributes can be written into the existing buffers.</summary>
    private static bool SameLayout(in RlMesh rm, EngineMesh mesh) =>
        Indexed(mesh) && rm.Indices != null
        && rm.VertexCount == mesh.VertexCount
        && rm.TriangleCount == mesh.TriangleCount
        && (rm.Colors != null) == mesh.HasColors;

    private static void Refill(ref RlMesh rm, EngineMesh mesh)
    {
        Fill(ref rm, mesh);
        int n = rm.VertexCount;
        Raylib.UpdateMeshBuffer(rm, 0, rm.Vertices, n * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(rm, 1, rm.TexCoords, n * 2 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(rm, 2, rm.Normals, n * 3 * sizeof(float), 0);
        if (rm.Colors != null) Raylib.UpdateMeshBuffer(rm, 3, rm.Colors, n * 4, 0);
        Raylib.UpdateMeshBuffer(rm, 6, rm.Indices, rm.TriangleCount * 3 * sizeof(ushort), 0);
    }

    /// <summary>Copies the engine mesh into the raylib mesh's CPU arrays (already sized for it).</summary>
    private static void Fill(ref RlMesh rm, EngineMesh mesh)
    {
        var tris = mesh.Triangles;
        bool indexed = rm.Indices != null;
        int n = rm.VertexCount;
        for (int i = 0; i < n; i++) FillVertex(ref rm, mesh, i, indexed ? i : tris[i]);
        if (indexed) for (int i = 0; i < tris.Length; i++) rm.Indices[i] = (ushort)tris[i];
    }

    /// <summary>Writes the mesh's vertex <paramref name="s"/> into slot <paramref name="i"/> of the raylib mesh.</summary>
    private static void FillVertex(ref RlMesh rm, EngineMesh mesh, int i, int s)
    {
        var v = mesh.Vertices[s];
        rm.Vertices[i * 3] = v.X; rm.Vertices[i * 3 + 1] = v.Y; rm.Vertices[i * 3 + 2] = v.Z;
        var nn = mesh.HasNormals ? mesh.Normals[s] : System.Numerics.Vector3.UnitY;
        rm.Normals[i * 3] = nn.X; rm.Normals[i * 3 + 1] = nn.Y; rm.Normals[i * 3 + 2] = nn.Z;
        var uv = mesh.HasUvs ? mesh.Uvs[s] : System.Numerics.Vector2.Zero;
        rm.TexCoords[i * 2] = uv.X; rm.TexCoords[i * 2 + 1] = uv.Y;
        if (rm.Colors != null)
        {
            var (r, g, b, a) = mesh.Colors[s].ToBytes();
            rm.Colors[i * 4] = r; rm.Colors[i * 4 + 1] = g; rm.Colors[i * 4 + 2] = b; rm.Colors[i * 4 + 3] = a;
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) e.Unload();
        _entries.Clear();
    }
}
