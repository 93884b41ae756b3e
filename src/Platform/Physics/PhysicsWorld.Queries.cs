/*
 * Answers ray, sphere-cast and overlap queries by asking the Jitter2 world's dynamic tree and
 * translating shapes back to colliders. Each public query first lets newly registered colliders be
 * placed, then stores its layer mask and trigger choice in fields that Accepts reads, either from
 * the tree's callback or from the loop over gathered candidates. RaycastAll and OverlapSphere also
 * share one candidate list. Because of that shared state one query must finish before another
 * starts on the same world. Invalid input gives false or 0 rather than an exception.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Trilane.Platform;

// Ray, sphere-cast and overlap queries against the colliders in the simulation.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Both filters are bound once in the constructor, because converting the method on each query
    /// would allocate a delegate.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    // Sized for a wide overlap query (the autopilot looks well ahead): growing it mid-race is garbage.
    private readonly List<IDynamicTreeProxy> _rayCandidates = new(256);
    /// <summary>
    /// Wraps _rayCandidates, so a tree query through it fills that list; the list must be cleared
    /// first. Not readonly because it is passed by ref.
    /// </summary>
    private ProxySink _raySink;
    private int _queryMask;
    private bool _queryTriggers;

    /// <summary>
    /// A proxy without an owning collider is refused, which is why callers may use
    /// ColliderOf(proxy)! afterwards. A collider on layer 3 needs bit 8 in the mask.
    /// </summary>
    private bool Accepts(IDynamicTreeProxy proxy)
    {
        var c = ColliderOf(proxy);
        // Cheapest test first: most of what a ray passes is on another layer.
        return c is { IsAttached: true } && (_queryMask & (1 << c.Layer)) != 0 && (_queryTriggers || !c.IsTrigger) && c.IsLive;
    }

    private bool RayPre(IDynamicTreeProxy proxy) => Accepts(proxy);
    private bool SweepPre(IDynamicTreeProxy proxy) => Accepts(proxy);

    private bool PrepareRay(Vector3 origin, Vector3 direction, float maxDistance, out JVector o, out JVector d, out float max)
    {
        o = origin.ToJ(); d = default; max = 0f;
        SyncArrivals();
        var len = direction.Length();
        // The negated comparison also catches a NaN length. Summing the origin's components tests
        // all three at once, since a NaN or infinity in one leaves the sum non-finite.
        if (!(len > 1e-12f) || !float.IsFinite(len) || !float.IsFinite(origin.X + origin.Y + origin.Z) || _world.IsDisposed) return false;
        // With unit length, lambda is a world distance: (0, 0, 5) becomes (0, 0, 1), so lambda 12
        // means 12 units.
        d = (direction / len).ToJ();
        // An infinite or NaN limit becomes 1e9, and a negative one becomes 0.
        max = float.IsFinite(maxDistance) ? MathF.Max(0f, maxDistance) : 1e9f;
        return true;
    }

    /// <summary>The nearest collider along a ray within <paramref name="maxDistance"/>, on a layer in the mask.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, LayerMask layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        if (!PrepareRay(origin, direction, maxDistance, out var o, out var d, out var max)) return false;
        _queryMask = layerMask; _queryTriggers = triggers == QueryTriggerInteraction.Collide;
        IDynamicTreeProxy? proxy = null; JVector normal = default; float lambda = 0f;
        bool answered = false, found = false;
        if (ColumnAnswers(in d))
        {
            found = ColumnRayCast(in o, in d, max, out var shape, out normal, out lambda, out var tie);
            // On a tie the column result is dropped and the tree query below overwrites proxy,
            // normal and lambda.
            answered = !tie;
            proxy = shape;
        }
        if (!answered) found = _world.DynamicTree.RayCast(o, d, max, _rayPre, null, out proxy, out normal, out lambda);
        if (!found) return false;
        var c = proxy is null ? null : ColliderOf(proxy);
        if (c is null) return false;
        hit = new RaycastHit { Point = (o + d * lambda).ToV(), Normal = normal.ToV(), Distance = lambda, Collider = c };
        return true;
    }

    /// <summary>Every collider along the ray, nearest first, into <paramref name="results"/>; returns how many were written.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance, LayerMask layerMask, QueryTriggerInteraction triggers)
    {
        if (results.Length == 0 || !PrepareRay(origin, direction, maxDistance, out var o, out var d, out var max)) return 0;
        _queryMask = layerMask; _queryTriggers = triggers == QueryTriggerInteraction.Collide;
        _rayCandidates.Clear();
        // This query takes no length, so candidates may lie beyond max; the exact shape test below
        // yields lambda, which is then checked against it.
        _world.DynamicTree.Query(ref _raySink, in o, in d);
        int count = 0;
        foreach (var proxy in _rayCandidates)
        {
            if (!Accepts(proxy) || proxy is not RigidBodyShape s) continue;
            if (!s.RayCast(in o, in d, out var normal, out var lambda) || lambda > max) continue;
            var c = ColliderOf(proxy)!;
            var h = new RaycastHit { Point = (o + d * lambda).ToV(), Normal = normal.ToV(), Distance = lambda, Collider = c };
            count = InsertNearest(results, count, h);
        }
        _rayCandidates.Clear();
        return count;
    }

    /// <summary>Keeps one hit per collider (the nearest), sorted by distance, dropping the farthest when full.</summary>
    private static int InsertNearest(Span<RaycastHit> results, int count, in RaycastHit h)
    {
        // A collider with several shapes can arrive more than once. A nearer hit removes the old
        // entry by closing the gap, then goes through the normal insertion.
        for (int i = 0; i < count; i++)
        {
            if (!ReferenceEquals(results[i].Collider, h.Collider)) continue;
            if (results[i].Distance <= h.Distance) return count;
            for (int j = i; j < count - 1; j++) results[j] = results[j + 1];
            count--;
            break;
        }
        int at = count;
        while (at > 0 && results[at - 1].Distance > h.Distance) at--;
        // Full, and farther than everything kept. Otherwise, with room for 3, distances 2, 5, 9
        // and a new 4 give at = 1 and end as 2, 4, 5.
        if (at >= results.Length) return count;
        int last = Math.Min(count, results.Length - 1);
        for (int j = last; j > at; j--) results[j] = results[j - 1];
        results[at] = h;
        return Math.Min(count + 1, results.Length);
    }

    /// <summary>Colliders touching a sphere, into <paramref name="results"/>; returns how many were written.</summary>
    public int OverlapSphere(Vector3 centre, float radius, Span<Collider> results, LayerMask layerMask, QueryTriggerInteraction triggers)
    {
        // Written as a negation so that NaN is refused along with negative radii; zero passes and
        // is raised to 1e-4 below.
        if (results.Length == 0 || !(radius >= 0f) || _world.IsDisposed) return 0;
        SyncArrivals();
        _queryMask = layerMask; _queryTriggers = triggers == QueryTriggerInteraction.Collide;
        var r = MathF.Max(radius, 1e-4f);
        var c = centre.ToJ();
        var box = new JBoundingBox(new JVector(c.X - r, c.Y - r, c.Z - r), new JVector(c.X + r, c.Y + r, c.Z + r));
        _rayCandidates.Clear();
        _world.DynamicTree.Query(ref _raySink, in box);
        var sphere = SupportPrimitives.CreateSphere(r);
        var id = JQuaternion.Identity;
        int count = 0;
        foreach (var proxy in _rayCandidates)
        {
            // Results come in the tree's order, not by distance, so a full span may leave out
            // nearer colliders.
            if (count == results.Length) break;
            if (!Accepts(proxy) || proxy is not RigidBodyShape s) continue;
            var col = ColliderOf(proxy)!;
            // Lists a collider with several shapes once, and skips the costlier overlap test for
            // its remaining shapes.
            if (results[..count].Contains(col)) continue;
            var body = s.RigidBody;
            var ob = body.Orientation; var pb = body.Position;
            if (NarrowPhase.Overlap(in sphere, in s, in id, in ob, in c, in pb)) results[count++] = col;
        }
        _rayCandidates.Clear();
        return count;
    }

    /// <summary>Sweeps a sphere along a direction; the hit is the first collider it would touch.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, LayerMask layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        if (!(radius > 0f) || !PrepareRay(origin, direction, maxDistance, out var o, out var d, out var max)) return false;
        _queryMask = layerMask; _queryTriggers = triggers == QueryTriggerInteraction.Collide;
        if (!_world.DynamicTree.SweepCastSphere(radius, in o, in d, max, _sweepPre, null, out var proxy, out _, out var pointB, out var normal, out var lambda))
            return false;
        var c = proxy is null ? null : ColliderOf(proxy);
        if (c is null) return false;
        // Distance is how far the sphere travels along the unit direction, not the length from
        // origin to Point. The sweep's normal is negated here, while Raycast stores its normal
        // unchanged.
        hit = new RaycastHit { Point = pointB.ToV(), Normal = -normal.ToV(), Distance = lambda, Collider = c };
        return true;
    }
}
