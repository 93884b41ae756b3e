using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Trilane.Platform;

// Trigger and contact pairs: gathered during and after the step, dispatched in DispatchEvents.
public sealed partial class PhysicsWorld
{
    internal struct ContactNote
    {
        public Vector3 Point, Normal, RelativeVelocity;
        public float Separation;
    }

    /// <summary>Penetration (negative: gap) above which a speculative contact counts as touching.</summary>
    private const float TouchTolerance = 0.01f;

    // Sized for a busy race up front: the sets swap every step, so each would otherwise grow on its own mid-race.
    private HashSet<ColliderPair> _triggerPairs = new(256), _triggerNext = new(256);
    private Dictionary<ColliderPair, ContactNote> _contactsNow = new(64), _contactsLast = new(64);
    private readonly List<PhysicsEvent> _events = new(64);
    private readonly List<PhysicsEvent> _dispatching = new(64);
    // A comparison, not the comparer: sorting through an IComparer makes a delegate every call.
    private static readonly Comparison<PhysicsEvent> s_eventOrder = PhysicsEvent.Order.Instance.Compare;
    // Scratch lists sized for a busy race, so the first crowded step does not grow them.
    private readonly List<IDynamicTreeProxy> _candidates = new(256);
    private readonly List<ColliderPair> _pairScratch = new(64);
    private readonly List<Behaviour> _receivers = new(16);
    private TriggerSink _triggerSink;

    /// <summary>Collects tree query hits into a reusable list.</summary>
    private struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    /// <summary>Collects the shapes a trigger on a body may pair with, leaving out that body's own before any lookup.</summary>
    private struct TriggerSink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public Jitter2.Dynamics.RigidBody? Own;

        public void Add(in IDynamicTreeProxy item)
        {
            if (item is RigidBodyShape s && ReferenceEquals(s.RigidBody, Own)) return;
            list.Add(item);
        }
    }

    /// <summary>
    /// Keeps one contact per touching pair for collision-enter: the deepest, ties going to the lower point.
    /// The physics package reports a pair's contacts in an order that can vary with memory layout, so the
    /// pick must not depend on which comes first.
    /// </summary>
    private void NoteContact(RigidBodyShape sa, RigidBodyShape sb, in JVector pa, in JVector pb, in JVector n, float penetration)
    {
        if (penetration < -TouchTolerance) return;
        if (!_shapeOwners.TryGetValue(sa.ShapeId, out var ca) || !_shapeOwners.TryGetValue(sb.ShapeId, out var cb)) return;
        var pair = new ColliderPair(ca, cb);
        var point = (pa.ToV() + pb.ToV()) * 0.5f;
        if (_contactsNow.TryGetValue(pair, out var kept) && !Deeper(-penetration, point, kept)) return;
        var normal = n.ToV();
        var velA = PointVelocity(sa, point);
        var velB = PointVelocity(sb, point);
        // Stored as seen from the pair's B.
        var flip = !ReferenceEquals(pair.B, cb);
        _contactsNow[pair] = new ContactNote
        {
            Point = point,
            Normal = flip ? -normal : normal,
            RelativeVelocity = flip ? velA - velB : velB - velA,
            Separation = -penetration,
        };
    }

    /// <summary>Whether a contact at <paramref name="separation"/> and <paramref name="point"/> wins over <paramref name="kept"/>.</summary>
    internal static bool Deeper(float separation, Vector3 point, in ContactNote kept)
    {
        if (separation != kept.Separation) return separation < kept.Separation;
        if (point.Y != kept.Point.Y) return point.Y < kept.Point.Y;
        if (point.X != kept.Point.X) return point.X < kept.Point.X;
        return point.Z < kept.Point.Z;
    }

    private static Vector3 PointVelocity(RigidBodyShape s, Vector3 point)
    {
        var b = s.RigidBody;
        if (b is null) return Vector3.Zero;
        return b.Velocity.ToV() + Vector3.Cross(b.AngularVelocity.ToV(), point - b.Position.ToV());
    }

    private void GatherContacts()
    {
        // Sleeping pairs are not tested; they stay touching until something wakes.
        foreach (var (pair, note) in _contactsLast)
        {
            if (_contactsNow.ContainsKey(pair)) continue;
            if (IsResting(pair.A) && IsResting(pair.B) && pair.A.IsLive && pair.B.IsLive) _contactsNow[pair] = note;
        }
        foreach (var (pair, note) in _contactsNow)
        {
            if (_contactsLast.ContainsKey(pair)) continue;
            _events.Add(new PhysicsEvent
            {
                Kind = PhysicsEventKind.CollisionEnter, Pair = pair, Point = note.Point, Normal = note.Normal,
                RelativeVelocity = note.RelativeVelocity, Separation = note.Separation,
            });
        }
        (_contactsLast, _contactsNow) = (_contactsNow, _contactsLast);
        _contactsNow.Clear();
    }

    private static bool IsResting(Collider c) => c.attachedTo is not { } b || !b.IsActive || b.MotionType == Jitter2.Dynamics.MotionType.Static;

    /// <summary>A shape with the box it had after the step, for the sweep of static triggers.</summary>
    internal struct BoxedShape
    {
        public Collider Collider;
        public RigidBodyShape Shape;
        public JBoundingBox Box;
        /// <summary>The collider's layer as a mask bit, as of the last rebuild (any layer change rebuilds).</summary>
        public uint LayerBit;
    }

    private BoxedShape[] _staticTriggerShapes = new BoxedShape[16], _bodyShapes = new BoxedShape[32];
    private Collider[] _bodyTriggers = new Collider[8];
    private int _staticTriggerCount, _bodyShapeCount, _bodyTriggerCount;
    // What the lists were built from: shapes attached or dropped, a trigger flag flipped or a layer changed means a rebuild.
    private int _shapeEpoch = 1, _sweepEpoch, _sweepTriggerFlips, _sweepLayerChanges;
    // Static bodies moved: the static triggers' boxes and order are read again.
    private int _staticMoves, _sweptStaticMoves;
    // Layers of the static solid colliders: a body trigger whose layer meets none of them needs no tree query.
    private uint _staticSolidLayers;
    private float _longestBodyShape, _longestStaticTrigger;
    // The bodies' order along Z is kept as indices with their keys, so sorting moves eight bytes an item rather
    // than the whole entry (runners side by side swap their limbs' places every step); the entries are then
    // copied out in that order once.
    private int[] _bodyOrder = new int[32];
    private float[] _bodyKeys = new float[32], _staticKeys = new float[16];
    private BoxedShape[] _bodySorted = new BoxedShape[32];

    private bool SweepListsStale =>
        _sweepEpoch != _shapeEpoch || _sweepTriggerFlips != Collider.TriggerFlips || _sweepLayerChanges != SceneObject.LayerChanges;

    private static void Append(ref BoxedShape[] list, ref int count, Collider c, RigidBodyShape s)
    {
        if (count == list.Length) Array.Resize(ref list, list.Length * 2);
        list[count++] = new BoxedShape { Collider = c, Shape = s, Box = s.WorldBoundingBox, LayerBit = 1u << c.Layer };
    }

    /// <summary>
    /// The shapes the trigger pass looks at, gathered again only when shapes came or went. The sync before the
    /// step detaches every collider that is not live, so an attached one here is live.
    /// </summary>
    private void RebuildSweepLists()
    {
        _sweepEpoch = _shapeEpoch;
        _sweepTriggerFlips = Collider.TriggerFlips;
        _sweepLayerChanges = SceneObject.LayerChanges;
        Array.Clear(_staticTriggerShapes, 0, _staticTriggerCount);
        Array.Clear(_bodyShapes, 0, _bodyShapeCount);
        Array.Clear(_bodySorted, 0, _bodyShapeCount);
        Array.Clear(_bodyTriggers, 0, _bodyTriggerCount);
        _staticTriggerCount = _bodyShapeCount = _bodyTriggerCount = 0;
        _staticSolidLayers = 0;
        foreach (var t in _colliders)
        {
            if (t.attachedTo is null || !t.IsLive) continue;
            if (t.owner is not null)
                foreach (var s in t.shapes) Append(ref _bodyShapes, ref _bodyShapeCount, t, s);
            if (!t.IsTrigger)
            {
                if (t.owner is null) _staticSolidLayers |= 1u << t.Layer;
                continue;
            }
            if (t.owner is null)
            {
                foreach (var s in t.shapes) Append(ref _staticTriggerShapes, ref _staticTriggerCount, t, s);
                continue;
            }
            if (_bodyTriggerCount == _bodyTriggers.Length) Array.Resize(ref _bodyTriggers, _bodyTriggers.Length * 2);
            _bodyTriggers[_bodyTriggerCount++] = t;
        }
        if (_bodyOrder.Length < _bodyShapeCount)
        {
            _bodyOrder = new int[_bodyShapes.Length];
            _bodyKeys = new float[_bodyShapes.Length];
            _bodySorted = new BoxedShape[_bodyShapes.Length];
        }
        for (int i = 0; i < _bodyShapeCount; i++) _bodyOrder[i] = i;
        _sweptStaticMoves = _staticMoves - 1;
        // The triggers may sit in other places of the list now.
        for (int i = 0; i < _solidsFound.Length; i++) _solidsFound[i].Valid = false;
    }

    /// <summary>
    /// Trigger pairs after the step, counted when the shapes overlap. Shapes on bodies and static triggers are kept
    /// in lists sorted along Z, so a trigger looks only at those whose Z range meets its own: a static trigger can
    /// only meet shapes on bodies, and a trigger on a body meets those and the static triggers. Only a trigger on a
    /// body whose layer meets a static solid (the thousands of track triangles) asks the tree as well.
    /// </summary>
    private void GatherTriggers()
    {
        _triggerNext.Clear();
        if (SweepListsStale) RebuildSweepLists();
        RefreshSweepBoxes();
        for (int k = 0; k < _bodyTriggerCount; k++)
        {
            var t = _bodyTriggers[k];
            var meetsStaticSolid = (~_ignoreMatrix[t.Layer] & _staticSolidLayers) != 0;
            _triggerSink.Own = t.attachedTo;
            foreach (var ts in t.shapes)
            {
                var box = ts.WorldBoundingBox;
                if (meetsStaticSolid)
                {
                    if (t.shapes.Count != 1)
                    {
                        _candidates.Clear();
                        _world.DynamicTree.Query(ref _triggerSink, in box);
                        foreach (var proxy in _candidates)
                        {
                            if (proxy is not RigidBodyShape os || !_shapeOwners.TryGetValue(os.ShapeId, out var other)) continue;
                            TryTriggerPair(t, ts, other, os);
                        }
                        continue;
                    }
                    foreach (var solid in StaticSolidsNear(k, in box)) TryTriggerPair(t, ts, solid.Collider, solid.Shape);
                }
                SweepBox(t, ts, in box, _bodySorted.AsSpan(0, _bodyShapeCount), _longestBodyShape);
                SweepBox(t, ts, in box, _staticTriggerShapes.AsSpan(0, _staticTriggerCount), _longestStaticTrigger);
            }
        }
        _candidates.Clear();
        SweepStaticTriggers();
        foreach (var p in _triggerPairs)
            if (!_triggerNext.Contains(p)) _events.Add(new PhysicsEvent { Kind = PhysicsEventKind.TriggerExit, Pair = p });
        foreach (var p in _triggerNext)
            if (!_triggerPairs.Contains(p)) _events.Add(new PhysicsEvent { Kind = PhysicsEventKind.TriggerEnter, Pair = p });
        (_triggerPairs, _triggerNext) = (_triggerNext, _triggerPairs);
    }

    /// <summary>What a one-shape trigger on a body found among the static solids, kept while its box and the static solids stand.</summary>
    private struct SolidsFound
    {
        public List<BoxedShape>? Found;
        public JBoundingBox Box;
        public int Changes, Moves, Flips;
        public bool Valid;
    }

    private SolidsFound[] _solidsFound = new SolidsFound[8];

    /// <summary>
    /// The static solids whose tree boxes meet <paramref name="box"/>, from the tree only when the box or a static
    /// solid changed since the last ask: a ride waiting on the track asks the same question every step.
    /// </summary>
    private List<BoxedShape> StaticSolidsNear(int trigger, in JBoundingBox box)
    {
        if (_solidsFound.Length < _bodyTriggers.Length) Array.Resize(ref _solidsFound, _bodyTriggers.Length);
        ref var kept = ref _solidsFound[trigger];
        var found = kept.Found ??= new List<BoxedShape>(4);
        if (kept.Valid && SameBox(in kept.Box, in box) && kept.Changes == _staticSolidChanges && kept.Moves == _staticMoves && kept.Flips == Collider.TriggerFlips)
            return found;
        found.Clear();
        _candidates.Clear();
        _world.DynamicTree.Query(ref _triggerSink, in box);
        foreach (var proxy in _candidates)
        {
            if (proxy is not RigidBodyShape os || !_shapeOwners.TryGetValue(os.ShapeId, out var other)) continue;
            // Shapes on bodies and static triggers come from the sorted lists.
            if (other.owner is null && !other.IsTrigger) found.Add(new BoxedShape { Collider = other, Shape = os });
        }
        _candidates.Clear();
        kept.Box = box; kept.Changes = _staticSolidChanges; kept.Moves = _staticMoves; kept.Flips = Collider.TriggerFlips; kept.Valid = true;
        return found;
    }

    private static bool SameBox(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X == b.Min.X && a.Min.Y == b.Min.Y && a.Min.Z == b.Min.Z && a.Max.X == b.Max.X && a.Max.Y == b.Max.Y && a.Max.Z == b.Max.Z;

    /// <summary>Bodies' boxes every step; static triggers' only when a static body moved. Both lists end sorted by min Z.</summary>
    private void RefreshSweepBoxes()
    {
        var bodies = _bodyShapes.AsSpan(0, _bodyShapeCount);
        for (int i = 0; i < bodies.Length; i++) bodies[i].Box = bodies[i].Shape.WorldBoundingBox;
        var order = _bodyOrder.AsSpan(0, bodies.Length);
        var keys = _bodyKeys.AsSpan(0, bodies.Length);
        for (int k = 0; k < order.Length; k++) keys[k] = bodies[order[k]].Box.Min.Z;
        SortByKey(keys, order);
        var sorted = _bodySorted.AsSpan(0, bodies.Length);
        for (int k = 0; k < order.Length; k++) sorted[k] = bodies[order[k]];
        _longestBodyShape = Longest(sorted);
        if (_sweptStaticMoves == _staticMoves) return;
        _sweptStaticMoves = _staticMoves;
        var statics = _staticTriggerShapes.AsSpan(0, _staticTriggerCount);
        if (_staticKeys.Length < statics.Length) _staticKeys = new float[_staticTriggerShapes.Length];
        var staticKeys = _staticKeys.AsSpan(0, statics.Length);
        for (int i = 0; i < statics.Length; i++) { statics[i].Box = statics[i].Shape.WorldBoundingBox; staticKeys[i] = statics[i].Box.Min.Z; }
        // After a rebuild the list is in registration order, far from sorted: a full sort, not an insertion pass.
        staticKeys.Sort(statics);
        _longestStaticTrigger = Longest(statics);
    }

    /// <summary>The longest Z extent in the list, a little over so rounding never drops a candidate.</summary>
    private static float Longest(ReadOnlySpan<BoxedShape> items)
    {
        float longest = 0f;
        for (int i = 0; i < items.Length; i++) longest = MathF.Max(longest, items[i].Box.Max.Z - items[i].Box.Min.Z);
        return longest * 1.0001f + 1e-4f;
    }

    /// <summary>A trigger shape on a body against one sorted list.</summary>
    private void SweepBox(Collider t, RigidBodyShape ts, in JBoundingBox box, ReadOnlySpan<BoxedShape> sorted, float longest)
    {
        // Nothing starting further back than the longest item can reach the box.
        for (int i = FirstAtOrAfter(sorted, box.Min.Z - longest); i < sorted.Length && sorted[i].Box.Min.Z <= box.Max.Z; i++)
        {
            ref readonly var o = ref sorted[i];
            if (BoxesTouch(in box, in o.Box)) TryTriggerPair(t, ts, o.Collider, o.Shape);
        }
    }

    private void TryTriggerPair(Collider t, RigidBodyShape ts, Collider other, RigidBodyShape os)
    {
        if (ReferenceEquals(other, t) || !other.IsLive) return;
        if (ReferenceEquals(other.attachedTo, t.attachedTo)) return;        // one body's own colliders
        if (t.owner is null && other.owner is null) return;                  // static meets static
        if (GetIgnoreLayerCollision(t.Layer, other.Layer)) return;
        var pair = new ColliderPair(t, other);
        if (_triggerNext.Contains(pair)) return;
        if (Overlaps(ts, os)) _triggerNext.Add(pair);
    }

    /// <summary>Both lists sorted by min Z: one pass over the bodies with a start in the static list that only moves on.</summary>
    private void SweepStaticTriggers()
    {
        if (_staticTriggerCount == 0 || _bodyShapeCount == 0) return;
        var bodies = _bodySorted.AsSpan(0, _bodyShapeCount);
        var statics = _staticTriggerShapes.AsSpan(0, _staticTriggerCount);
        int first = 0;
        for (int i = 0; i < bodies.Length; i++)
        {
            ref readonly var b = ref bodies[i];
            var from = b.Box.Min.Z - _longestStaticTrigger;
            while (first < statics.Length && statics[first].Box.Min.Z < from) first++;
            for (int k = first; k < statics.Length && statics[k].Box.Min.Z <= b.Box.Max.Z; k++)
            {
                ref readonly var t = ref statics[k];
                if (BoxesTouch(in t.Box, in b.Box)) TryTriggerPair(t.Collider, t.Shape, b.Collider, b.Shape);
            }
        }
    }

    /// <summary>Insertion sort of keys carrying their indices along: nearly sorted from last step, so about one pass.</summary>
    internal static void SortByKey(Span<float> keys, Span<int> order)
    {
        for (int i = 1; i < keys.Length; i++)
        {
            var key = keys[i];
            if (keys[i - 1] <= key) continue;
            var index = order[i];
            int j = i - 1;
            while (j >= 0 && keys[j] > key) { keys[j + 1] = keys[j]; order[j + 1] = order[j]; j--; }
            keys[j + 1] = key; order[j + 1] = index;
        }
    }

    private static int FirstAtOrAfter(ReadOnlySpan<BoxedShape> sorted, float z)
    {
        int lo = 0, hi = sorted.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (sorted[mid].Box.Min.Z < z) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    private static bool BoxesTouch(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && b.Min.X <= a.Max.X && a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y && a.Min.Z <= b.Max.Z && b.Min.Z <= a.Max.Z;

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody; var bb = b.RigidBody;
        var oa = ba.Orientation; var ob = bb.Orientation;
        var pa = ba.Position; var pb = bb.Position;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }

    /// <summary>Ends every pair of a collider leaving the simulation. The other side still hears the exit.</summary>
    private void EndPairs(Collider c)
    {
        _pairScratch.Clear();
        foreach (var p in _triggerPairs) if (p.Involves(c)) _pairScratch.Add(p);
        foreach (var p in _pairScratch)
        {
            _triggerPairs.Remove(p);
            _events.Add(new PhysicsEvent { Kind = PhysicsEventKind.TriggerExit, Pair = p });
        }
        _pairScratch.Clear();
        foreach (var p in _contactsLast.Keys) if (p.Involves(c)) _pairScratch.Add(p);
        foreach (var p in _pairScratch) _contactsLast.Remove(p);
        _pairScratch.Clear();
        // Enters still queued for it are void now.
        for (int i = _events.Count - 1; i >= 0; i--)
            if (_events[i].Kind != PhysicsEventKind.TriggerExit && _events[i].Pair.Involves(c)) _events.RemoveAt(i);
    }

    /// <summary>Calls trigger and collision callbacks gathered by the last step, exits first, in a fixed order.</summary>
    internal void DispatchEvents()
    {
        if (_events.Count == 0) return;
        _dispatching.Clear();
        _dispatching.AddRange(_events);
        _events.Clear();
        _dispatching.Sort(s_eventOrder);
        foreach (var e in _dispatching)
        {
            var a = e.Pair.A; var b = e.Pair.B;
            switch (e.Kind)
            {
                case PhysicsEventKind.TriggerExit:
                    SendTrigger(a, b, enter: false);
                    SendTrigger(b, a, enter: false);
                    break;
                case PhysicsEventKind.TriggerEnter:
                    // A callback may have ended the pair already (disabled, destroyed, moved layer).
                    if (!a.IsLive || !b.IsLive || !_triggerPairs.Contains(e.Pair)) break;
                    SendTrigger(a, b, enter: true);
                    if (a.IsLive && b.IsLive) SendTrigger(b, a, enter: true);
                    break;
                case PhysicsEventKind.CollisionEnter:
                    if (!a.IsLive || !b.IsLive) break;
                    SendCollision(b, a, new ContactPoint(e.Point, e.Normal, e.Separation, b, a), e.RelativeVelocity);
                    if (a.IsLive && b.IsLive)
                        SendCollision(a, b, new ContactPoint(e.Point, -e.Normal, e.Separation, a, b), -e.RelativeVelocity);
                    break;
            }
        }
        _dispatching.Clear();
    }

    private static bool CanReceive(SceneObject o) => !o.IsDestroyed && !o.IsDestroyScheduled && o.ActiveInHierarchy;

    /// <summary>A collider destroyed on a living object still lets that object hear its exits.</summary>
    private void SendTrigger(Collider self, Collider other, bool enter)
    {
        if (!self.IsAttached) return;
        GatherReceivers(self);
        foreach (var r in _receivers)
        {
            if (r.IsDestroyed || !CanReceive(r.SceneObject)) continue;
            try { if (enter) r.OnTriggerEnter(other); else r.OnTriggerExit(other); }
            catch (Exception ex) { Engine.CallbackFailed(ex, r); }
        }
        _receivers.Clear();
    }

    private void SendCollision(Collider self, Collider other, ContactPoint contact, Vector3 relativeVelocity)
    {
        if (self.IsDestroyed || !self.IsAttached) return;
        GatherReceivers(self);
        if (_receivers.Count > 0)
        {
            var collision = new Collision(self, other, contact, relativeVelocity);
            foreach (var r in _receivers)
            {
                if (r.IsDestroyed || !CanReceive(r.SceneObject)) continue;
                try { r.OnCollisionEnter(collision); }
                catch (Exception ex) { Engine.CallbackFailed(ex, r); }
            }
        }
        _receivers.Clear();
    }

    /// <summary>
    /// Behaviours of the collider's object and, when different, of its rigidbody's object. Disabled behaviours
    /// are included (physics messages are not per-frame work); inactive, destroyed or dying objects are not.
    /// </summary>
    private void GatherReceivers(Collider c)
    {
        _receivers.Clear();
        var o = c.SceneObject;
        if (!CanReceive(o)) return;
        o.GetComponents(_receivers);
        var rbObject = c.owner?.IsAttached == true ? c.owner.SceneObject : FindOwner(c)?.SceneObject;
        if (rbObject is not null && !ReferenceEquals(rbObject, o) && CanReceive(rbObject)) rbObject.GetComponents(_receivers);
    }
}
