using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Trilane.Platform;

// Straight-down (and straight-up) rays, the ground and lane probes cast every step, answered from a grid of the
// static solid shapes over X and Z plus a pass over the shapes on bodies, instead of a walk of the whole tree.
public sealed partial class PhysicsWorld
{
    /// <summary>Grid cells are about this wide (m); a large level gets wider cells so the grid stays small.</summary>
    private const float ColumnCell = 2f;
    private const int MaxColumns = 128 * 128;
    /// <summary>Boxes are widened by this much (m): a hit the shape's own test allows on an edge is never left out.</summary>
    private const float ColumnMargin = 0.05f;

    private RigidBodyShape[] _columnShapes = new RigidBodyShape[64];
    private JBoundingBox[] _columnBoxes = new JBoundingBox[64];
    private int[] _columnStart = new int[2], _columnItems = new int[64], _columnFill = new int[1];
    private int _columnShapeCount, _columnsX, _columnsZ;
    private float _columnX0, _columnZ0, _columnInv;
    // What the grid was built from: static solids attached, dropped or moved, or a trigger flag flipped.
    private int _staticSolidChanges, _columnChanges = -1, _columnMoves, _columnFlips;

    /// <summary>Off: every ray walks the tree (tests weigh the grid's answers against the walk's).</summary>
    internal bool ColumnRays { get; set; } = true;

    /// <summary>Whether the grid answers this ray: vertical, and blind to triggers (they are not in the grid).</summary>
    private bool ColumnAnswers(in JVector d) => ColumnRays && d.X == 0f && d.Z == 0f && !_queryTriggers;

    /// <summary>
    /// The nearest accepted hit below (or above) the origin with a distance under <paramref name="max"/>, tested with
    /// each shape's own ray test as the tree's walk does, so the answer is the walk's. Two shapes hit at the very same
    /// distance (a lane along a seam of the track) are left to the walk: which of them it reports depends on its order.
    /// </summary>
    private bool ColumnRayCast(in JVector o, in JVector d, float max, out RigidBodyShape? hitShape, out JVector hitNormal, out float hitLambda, out bool tie)
    {
        hitShape = null; hitNormal = default; hitLambda = max; tie = false;
        if (_columnChanges != _staticSolidChanges || _columnMoves != _staticMoves || _columnFlips != Collider.TriggerFlips) BuildColumns();
        float lo = d.Y < 0f ? o.Y - max : o.Y, hi = d.Y < 0f ? o.Y : o.Y + max;
        int cx = (int)MathF.Floor((o.X - _columnX0) * _columnInv), cz = (int)MathF.Floor((o.Z - _columnZ0) * _columnInv);
        if ((uint)cx < (uint)_columnsX && (uint)cz < (uint)_columnsZ)
        {
            int cell = cz * _columnsX + cx;
            for (int k = _columnStart[cell], end = _columnStart[cell + 1]; k < end; k++)
            {
                int i = _columnItems[k];
                ref readonly var box = ref _columnBoxes[i];
                if (!InColumn(in box, in o, lo, hi)) continue;
                TryColumnHit(_columnShapes[i], in o, in d, ref hitShape, ref hitNormal, ref hitLambda, ref tie);
            }
        }
        if (SweepListsStale) RebuildSweepLists();
        var bodies = _bodyShapes.AsSpan(0, _bodyShapeCount);
        var mask = (uint)_queryMask;
        for (int i = 0; i < bodies.Length; i++)
        {
            ref readonly var b = ref bodies[i];
            // The layer first: most shapes on bodies are the runners' own, on layers the probes leave out.
            if ((mask & b.LayerBit) == 0) continue;
            if (!InColumn(b.Shape.WorldBoundingBox, in o, lo - ColumnMargin, hi + ColumnMargin, ColumnMargin)) continue;
            TryColumnHit(b.Shape, in o, in d, ref hitShape, ref hitNormal, ref hitLambda, ref tie);
        }
        return hitShape is not null;
    }

    private void TryColumnHit(RigidBodyShape s, in JVector o, in JVector d, ref RigidBodyShape? hitShape, ref JVector hitNormal, ref float hitLambda, ref bool tie)
    {
        if (!Accepts(s) || !s.RayCast(in o, in d, out var n, out var l)) return;
        if (l < hitLambda) { hitShape = s; hitNormal = n; hitLambda = l; tie = false; }
        else if (l == hitLambda && hitShape is not null) tie = true;
    }

    private static bool InColumn(in JBoundingBox b, in JVector o, float lo, float hi, float margin = 0f) =>
        o.X >= b.Min.X - margin && o.X <= b.Max.X + margin && o.Z >= b.Min.Z - margin && o.Z <= b.Max.Z + margin && b.Min.Y <= hi && b.Max.Y >= lo;

    private static JBoundingBox Widen(in JBoundingBox b) => new(
        new JVector(b.Min.X - ColumnMargin, b.Min.Y - ColumnMargin, b.Min.Z - ColumnMargin),
        new JVector(b.Max.X + ColumnMargin, b.Max.Y + ColumnMargin, b.Max.Z + ColumnMargin));

    /// <summary>Bins every static solid shape's widened box into the cells it covers (counted, then filled).</summary>
    private void BuildColumns()
    {
        _columnChanges = _staticSolidChanges; _columnMoves = _staticMoves; _columnFlips = Collider.TriggerFlips;
        Array.Clear(_columnShapes, 0, _columnShapeCount);
        _columnShapeCount = 0;
        float x0 = float.MaxValue, z0 = float.MaxValue, x1 = float.MinValue, z1 = float.MinValue;
        // Room for the static solids switched off too (planks not laid yet), so laying them mid-race grows nothing.
        int room = 0;
        foreach (var c in _colliders) if (c.owner is null && !c.IsTrigger) room += Math.Max(1, c.shapes.Count);
        if (_columnShapes.Length < room)
        {
            _columnShapes = new RigidBodyShape[Roomy(room)];
            _columnBoxes = new JBoundingBox[Roomy(room)];
        }
        foreach (var c in _colliders)
        {
            if (c.owner is not null || c.attachedTo is null || c.IsTrigger || !c.IsLive) continue;
            foreach (var s in c.shapes)
            {
                var box = Widen(s.WorldBoundingBox);
                if (!float.IsFinite(box.Min.X + box.Min.Z + box.Max.X + box.Max.Z)) continue;
                if (_columnShapeCount == _columnShapes.Length)
                {
                    Array.Resize(ref _columnShapes, _columnShapeCount * 2);
                    Array.Resize(ref _columnBoxes, _columnShapeCount * 2);
                }
                _columnShapes[_columnShapeCount] = s;
                _columnBoxes[_columnShapeCount++] = box;
                x0 = MathF.Min(x0, box.Min.X); z0 = MathF.Min(z0, box.Min.Z);
                x1 = MathF.Max(x1, box.Max.X); z1 = MathF.Max(z1, box.Max.Z);
            }
        }
        if (_columnShapeCount == 0) { _columnsX = _columnsZ = 0; return; }
        var cell = ColumnCell;
        while ((long)CellsAcross(x0, x1, 1f / cell) * CellsAcross(z0, z1, 1f / cell) > MaxColumns) cell *= 2f;
        _columnX0 = x0; _columnZ0 = z0; _columnInv = 1f / cell;
        // Counted with the very sum a query uses, so a point on the far edge never falls outside.
        _columnsX = CellsAcross(x0, x1, _columnInv); _columnsZ = CellsAcross(z0, z1, _columnInv);
        int cells = _columnsX * _columnsZ;
        // A plank laid mid-race rebuilds the columns, and may widen them: the per-cell tables take the most cells
        // there can be the first time, and the items room to spare, so a rebuild makes no garbage.
        if (_columnStart.Length < cells + 1) _columnStart = new int[MaxColumns + 1];
        Array.Clear(_columnStart, 0, cells + 1);
        // Count per cell (shifted by one), make the counts running starts, then fill.
        for (int i = 0; i < _columnShapeCount; i++)
        {
            CellRange(in _columnBoxes[i], out int ax, out int az, out int bx, out int bz);
            for (int z = az; z <= bz; z++)
                for (int x = ax; x <= bx; x++) _columnStart[z * _columnsX + x + 1]++;
        }
        for (int i = 0; i < cells; i++) _columnStart[i + 1] += _columnStart[i];
        if (_columnItems.Length < _columnStart[cells]) _columnItems = new int[Roomy(_columnStart[cells])];
        if (_columnFill.Length < cells) _columnFill = new int[MaxColumns];
        var fill = _columnFill.AsSpan(0, cells);
        _columnStart.AsSpan(0, cells).CopyTo(fill);
        for (int i = 0; i < _columnShapeCount; i++)
        {
            CellRange(in _columnBoxes[i], out int ax, out int az, out int bx, out int bz);
            for (int z = az; z <= bz; z++)
                for (int x = ax; x <= bx; x++) _columnItems[fill[z * _columnsX + x]++] = i;
        }
    }

    private static int Roomy(int n) => n + n / 2;

    private static int CellsAcross(float from, float to, float inv) => (int)Math.Min(1 << 20, MathF.Floor((to - from) * inv) + 1f);

    private void CellRange(in JBoundingBox b, out int ax, out int az, out int bx, out int bz)
    {
        ax = Math.Clamp((int)MathF.Floor((b.Min.X - _columnX0) * _columnInv), 0, _columnsX - 1);
        az = Math.Clamp((int)MathF.Floor((b.Min.Z - _columnZ0) * _columnInv), 0, _columnsZ - 1);
        bx = Math.Clamp((int)MathF.Floor((b.Max.X - _columnX0) * _columnInv), 0, _columnsX - 1);
        bz = Math.Clamp((int)MathF.Floor((b.Max.Z - _columnZ0) * _columnInv), 0, _columnsZ - 1);
    }
}
