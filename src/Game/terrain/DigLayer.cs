using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Breakable dirt on the dig layer: a block of cells that a drill carves while it passes
/// (<see cref="StartLayer"/> with the carving transform, <see cref="EndLayer"/> to stop). The brush is a
/// standing capsule from just ahead of the carver down to below a hanging rider, so the rider fits the
/// tunnel it leaves.
/// <para>The block's local origin is its lowest corner; cell (x, y, z) spans [x, x+1) × cellSize, and so on.
/// It is drawn as one mesh per few slices holding only the faces that dirt shows (outside and into carved
/// cells), rebuilt in place when cells go. One static box collider per slab of slices blocks a runner on
/// foot; a slab goes with the first cell carved out of it. Every buffer is made when the block wakes, so
/// carving allocates nothing.</para>
/// </summary>
public sealed class DigLayer : Behaviour
{
    /// <summary>The dig layer, and its mask (16) for the look-ups of the drill.</summary>
    public const int Layer = 4, Mask = 1 << Layer;

    public int cellsX = 4, cellsY = 11, cellsZ = 28;
    public float cellSize = 0.5f;
    /// <summary>The brush: radius, how far below the carver it reaches, how far ahead of it its top sits.</summary>
    public float brushRadius = 0.8f, brushDrop = 1.1f, brushAhead = 0.4f;
    /// <summary>Slices (along z) per drawn mesh and per collider slab.</summary>
    public int sliceChunk = 8, sliceSlab = 2;
    public Material? dirtMaterial;
    /// <summary>Shades of the dirt: its outside, its top and the freshly dug inside.</summary>
    public Color outsideColour = Color.FromHex("#B07A4A"), topColour = Color.FromHex("#7FC85A"), dugColour = Color.FromHex("#6B4428");

    /// <summary>The transform carving now, or null.</summary>
    public Transform? Carver { get; private set; }
    public bool IsCarving => Carver is not null;
    public int SolidCells { get; private set; }
    /// <summary>Faces drawn now, over all chunks.</summary>
    public int VisibleFaces { get; private set; }

    [NotCopied] private bool[] _solid = [];
    [NotCopied] private Chunk[] _chunks = [];
    [NotCopied] private BoxCollider?[] _slabs = [];
    private bool _built;

    private sealed class Chunk
    {
        public int z0, z1, faces;
        public bool dirty;
        public Mesh mesh = null!;
        public Vector3[] vertices = [];
        public Color[] colours = [];
        // Each side's faces have a run of their own in the buffers: a face's normal follows from its
        // slot, so the normals never change and chunks of one layout share them.
        public readonly int[] start = new int[6], room = new int[6], count = new int[6];
        public int Room => start[5] + room[5];
    }

    private readonly int[] _sideCounts = new int[6];

    /// <summary>Starts carving with <paramref name="carver"/>'s position each frame.</summary>
    public void StartLayer(Transform carver)
    {
        Build();
        Carver = carver;
    }

    public void EndLayer() => Carver = null;

    public int CellIndex(int x, int y, int z) => (z * cellsY + y) * cellsX + x;

    public bool IsSolid(int x, int y, int z) =>
        (uint)x < (uint)cellsX && (uint)y < (uint)cellsY && (uint)z < (uint)cellsZ && _solid.Length > 0 && _solid[CellIndex(x, y, z)];

    /// <summary>The cell holding a world point, or false when the point is outside the block.</summary>
    public bool CellAt(Vector3 world, out int x, out int y, out int z)
    {
        var p = Transform.InverseTransformPoint(world) / cellSize;
        x = (int)MathF.Floor(p.X); y = (int)MathF.Floor(p.Y); z = (int)MathF.Floor(p.Z);
        return (uint)x < (uint)cellsX && (uint)y < (uint)cellsY && (uint)z < (uint)cellsZ;
    }

    public BoxCollider? SlabCollider(int slab) => (uint)slab < (uint)_slabs.Length ? _slabs[slab] : null;
    public int SlabCount => _slabs.Length;

    protected override void Awake() => Build();

    protected override void Update()
    {
        if (Carver is { } c)
        {
            if (c.IsDestroyed) Carver = null;
            else CarveAt(c.Position, c.Forward);
        }
    }

    protected override void LateUpdate()
    {
        foreach (var chunk in _chunks)
            if (chunk.dirty) Rebuild(chunk);
    }

    /// <summary>Carves the brush standing at <paramref name="at"/> (world), its top <see cref="brushAhead"/> along <paramref name="forward"/>. Returns the cells carved.</summary>
    public int CarveAt(Vector3 at, Vector3 forward)
    {
        if (!_built || !(cellSize > 0f)) return 0;
        var top = Transform.InverseTransformPoint(at + forward * brushAhead) / cellSize;
        var down = Transform.InverseTransformDirection(-Vector3.UnitY);
        var bottom = top + down * (brushDrop / cellSize);
        float r = brushRadius / cellSize;
        var lo = Vector3.Min(top, bottom) - new Vector3(r);
        var hi = Vector3.Max(top, bottom) + new Vector3(r);
        int x0 = Math.Max(0, (int)MathF.Floor(lo.X)), x1 = Math.Min(cellsX - 1, (int)MathF.Floor(hi.X));
        int y0 = Math.Max(0, (int)MathF.Floor(lo.Y)), y1 = Math.Min(cellsY - 1, (int)MathF.Floor(hi.Y));
        int z0 = Math.Max(0, (int)MathF.Floor(lo.Z)), z1 = Math.Min(cellsZ - 1, (int)MathF.Floor(hi.Z));
        int carved = 0;
        for (int z = z0; z <= z1; z++)
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    int i = CellIndex(x, y, z);
                    if (!_solid[i]) continue;
                    var centre = new Vector3(x + 0.5f, y + 0.5f, z + 0.5f);
                    if (DistanceSquaredToSegment(centre, top, bottom) > r * r) continue;
                    _solid[i] = false;
                    carved++;
                    Touch(z);
                }
        SolidCells -= carved;
        return carved;
    }

    private void Touch(int z)
    {
        // A carved cell shows the faces of the slices either side of it, which may sit in the next chunk.
        for (int dz = -1; dz <= 1; dz++)
        {
            int zz = z + dz;
            if ((uint)zz >= (uint)cellsZ) continue;
            _chunks[zz / sliceChunk].dirty = true;
        }
        if (_slabs[z / sliceSlab] is { Enabled: true } slab) slab.Enabled = false;
    }

    private static float DistanceSquaredToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float t = len > 1e-9f ? Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(p, a + ab * t);
    }

    // ---- The block, made once when it wakes ----

    private void Build()
    {
        // Templates only serve copies; each copy builds its own block.
        if (_built || SceneObject.IsTemplate) return;
        if (cellsX <= 0 || cellsY <= 0 || cellsZ <= 0 || !(cellSize > 0f) || sliceChunk <= 0 || sliceSlab <= 0)
        {
            Log.Error($"DigLayer on '{Name}': {cellsX}×{cellsY}×{cellsZ} cells of {cellSize} m in chunks of {sliceChunk} and slabs of {sliceSlab} is no block; nothing to dig");
            _built = true;
            return;
        }
        _built = true;
        SceneObject.Layer = Layer;
        _solid = new bool[cellsX * cellsY * cellsZ];
        Array.Fill(_solid, true);
        SolidCells = _solid.Length;

        _chunks = new Chunk[(cellsZ + sliceChunk - 1) / sliceChunk];
        for (int c = 0; c < _chunks.Length; c++)
        {
            var chunk = new Chunk { z0 = c * sliceChunk, z1 = Math.Min(cellsZ, (c + 1) * sliceChunk) };
            CountSides(chunk, chunk.room);
            for (int k = 0; k < 6; k++) chunk.room[k] += SideRoom(k, chunk.z1 - chunk.z0);
            Allocate(chunk);
            chunk.mesh = new Mesh($"{Name} dirt {c}");
            Fill(chunk);
            chunk.mesh.Set(chunk.vertices, SharedQuads(chunk.Room), SharedNormals(chunk.room), chunk.colours);
            var o = Primitives.Create(chunk.mesh, $"Dirt {c}", Transform, dirtMaterial);
            o.Layer = Layer;
            _chunks[c] = chunk;
        }
        VisibleFaces = 0;
        foreach (var chunk in _chunks) VisibleFaces += chunk.faces;

        _slabs = new BoxCollider?[(cellsZ + sliceSlab - 1) / sliceSlab];
        for (int s = 0; s < _slabs.Length; s++)
        {
            int z0 = s * sliceSlab, z1 = Math.Min(cellsZ, z0 + sliceSlab);
            var o = new SceneObject($"Dirt Slab {s}", Transform) { Layer = Layer };
            o.Transform.LocalPosition = new Vector3(cellsX, cellsY, z0 + z1) * (cellSize * 0.5f);
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector3(cellsX, cellsY, z1 - z0) * cellSize;
            _slabs[s] = box;
        }
    }

    /// <summary>
    /// Room for the faces a tunnel along the block opens on side <paramref name="side"/> of a chunk of
    /// <paramref name="slices"/> slices, besides the outside. Its walls (x) and its floor and ceiling (y) grow
    /// with its length, its ends and steps (z) with the block's cross-section. About half as much again as
    /// drills steered sharp, late or held ever opened (13, 24 and 22 faces in eight slices); a wilder pattern
    /// grows the chunk once. A face is 112 bytes, and the drill level builds a dozen chunks.
    /// </summary>
    private int SideRoom(int side, int slices) => side switch
    {
        0 or 1 => (slices * cellsY + 3) / 4,
        2 or 3 => (slices * cellsX * 9 + 7) / 8,
        4 => cellsX * cellsY / 2,
        _ => cellsX * cellsY * 3 / 4,
    };

    // The normals of a layout of side runs depend on the runs only and nothing writes to them: every chunk
    // built with the same runs shares one array.
    private static readonly Dictionary<(int, int, int, int, int, int), Vector3[]> s_normals = new();

    private static Vector3[] SharedNormals(int[] room)
    {
        var key = (room[0], room[1], room[2], room[3], room[4], room[5]);
        lock (s_normals)
        {
            if (!s_normals.TryGetValue(key, out var normals)) s_normals[key] = normals = Normals(room);
            return normals;
        }
    }

    private static Vector3[] Normals(int[] room)
    {
        int total = 0;
        foreach (var r in room) total += r;
        var normals = new Vector3[total * 4];
        for (int k = 0, at = 0; k < 6; at += room[k] * 4, k++) Array.Fill(normals, Sides[k].n, at, room[k] * 4);
        return normals;
    }

    /// <summary>Two triangles for each of <paramref name="quads"/> quads of four vertices in a row.</summary>
    private static int[] Quads(int quads)
    {
        var tris = new int[quads * 6];
        for (int q = 0; q < quads; q++)
        {
            int v = q * 4, t = q * 6;
            tris[t] = v; tris[t + 1] = v + 1; tris[t + 2] = v + 2;
            tris[t + 3] = v; tris[t + 4] = v + 2; tris[t + 5] = v + 3;
        }
        return tris;
    }

    // The quads' indices depend on their count only and nothing writes to a mesh's triangles: the chunks of
    // every block built with the same room share one list.
    private static readonly Dictionary<int, int[]> s_quads = new();

    private static int[] SharedQuads(int quads)
    {
        lock (s_quads)
        {
            if (!s_quads.TryGetValue(quads, out var tris)) s_quads[quads] = tris = Quads(quads);
            return tris;
        }
    }

    /// <summary>Lays the side runs out one after the other and makes buffers that hold them.</summary>
    private static void Allocate(Chunk chunk)
    {
        for (int k = 1; k < 6; k++) chunk.start[k] = chunk.start[k - 1] + chunk.room[k - 1];
        chunk.vertices = new Vector3[chunk.Room * 4];
        chunk.colours = new Color[chunk.Room * 4];
    }

    /// <summary>The showing faces of the chunk, side by side.</summary>
    private void CountSides(Chunk chunk, int[] into)
    {
        Array.Clear(into);
        for (int z = chunk.z0; z < chunk.z1; z++)
            for (int y = 0; y < cellsY; y++)
                for (int x = 0; x < cellsX; x++)
                {
                    if (!IsSolid(x, y, z)) continue;
                    for (int k = 0; k < 6; k++)
                    {
                        var d = Sides[k];
                        if (!IsSolid(x + d.dx, y + d.dy, z + d.dz)) into[k]++;
                    }
                }
    }

    private void Rebuild(Chunk chunk)
    {
        chunk.dirty = false;
        CountSides(chunk, _sideCounts);
        bool grow = false;
        for (int k = 0; k < 6; k++)
            if (_sideCounts[k] > chunk.room[k])
            {
                // More faces than foreseen: grow the side once, with its own normals and indices for the new room.
                chunk.room[k] = Math.Max(_sideCounts[k], chunk.room[k] * 3 / 2);
                grow = true;
            }
        VisibleFaces -= chunk.faces;
        if (grow) Allocate(chunk);
        Fill(chunk);
        VisibleFaces += chunk.faces;
        if (grow) chunk.mesh.Set(chunk.vertices, Quads(chunk.Room), Normals(chunk.room), chunk.colours);
        else chunk.mesh.MarkChanged();
    }

    private readonly record struct Side(int dx, int dy, int dz, Vector3 n, Vector3 u, Vector3 v);

    // Each side's tangents wind its face the engine's front way: Cross(u, v) is the outward normal.
    private static readonly Side[] Sides =
    [
        new(1, 0, 0, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
        new(-1, 0, 0, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        new(0, 1, 0, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX),
        new(0, -1, 0, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        new(0, 0, 1, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        new(0, 0, -1, -Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
    ];

    /// <summary>Writes the chunk's showing faces into their sides' runs; the rest of each run collapses to nothing.</summary>
    private void Fill(Chunk chunk)
    {
        Array.Clear(chunk.count);
        float h = cellSize * 0.5f;
        for (int z = chunk.z0; z < chunk.z1; z++)
            for (int y = 0; y < cellsY; y++)
                for (int x = 0; x < cellsX; x++)
                {
                    if (!IsSolid(x, y, z)) continue;
                    var centre = new Vector3(x + 0.5f, y + 0.5f, z + 0.5f) * cellSize;
                    float shade = 0.9f + 0.1f * Hash(x, y, z);
                    for (int k = 0; k < 6; k++)
                    {
                        var d = Sides[k];
                        int nx = x + d.dx, ny = y + d.dy, nz = z + d.dz;
                        if (IsSolid(nx, ny, nz) || chunk.count[k] >= chunk.room[k]) continue;
                        bool inside = (uint)nx < (uint)cellsX && (uint)ny < (uint)cellsY && (uint)nz < (uint)cellsZ;
                        var colour = inside ? dugColour : d.dy > 0 ? topColour : outsideColour;
                        colour = new Color(colour.R * shade, colour.G * shade, colour.B * shade, colour.A);
                        var c = centre + d.n * h;
                        var u = d.u * h; var v = d.v * h;
                        int i = (chunk.start[k] + chunk.count[k]++) * 4;
                        chunk.vertices[i] = c - u - v;
                        chunk.vertices[i + 1] = c + u - v;
                        chunk.vertices[i + 2] = c + u + v;
                        chunk.vertices[i + 3] = c - u + v;
                        for (int j = 0; j < 4; j++) chunk.colours[i + j] = colour;
                    }
                }
        chunk.faces = 0;
        for (int k = 0; k < 6; k++)
        {
            chunk.faces += chunk.count[k];
            // Unused room: four vertices on one point draw nothing.
            Array.Clear(chunk.vertices, (chunk.start[k] + chunk.count[k]) * 4, (chunk.room[k] - chunk.count[k]) * 4);
        }
    }

    // A fixed speckle per cell, the same in every run.
    private static float Hash(int x, int y, int z)
    {
        uint h = (uint)(x * 73856093 ^ y * 19349663 ^ z * 83492791);
        h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
        return (h & 1023) / 1023f;
    }
}
