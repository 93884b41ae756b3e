using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Trilane.Platform;

/// <summary>
/// A shape in the physics simulation, on its object's layer and tag (read live, so changing the object's
/// layer changes what it meets). With a <see cref="Rigidbody"/> on this object or a parent it belongs to that
/// body (several such colliders form one compound body); without one it is static and owns a fixed body
/// that follows its transform if that ever moves.
/// </summary>
public abstract class Collider : Component
{
    private bool _enabled = true;
    private bool _isTrigger;
    private float _friction = 0.5f, _bounciness;

    // Attachment, owned by PhysicsWorld's sync pass. A copy starts unattached: it must get bodies and shapes of its own.
    [NotCopied] internal readonly List<RigidBodyShape> shapes = new(1);
    [NotCopied] internal JBody? attachedTo;          // the Jitter body the shapes are on
    [NotCopied] internal Rigidbody? owner;           // null: static
    [NotCopied] internal JBody? staticBody;          // our own body while static
    [NotCopied] internal RigidBodyShape? parked;     // a switched-off static box's shape, kept off its kept body until it is back
    [NotCopied] internal bool parkTried;             // a box that starts switched off has been offered its body and shape ahead
    [NotCopied] internal bool shapeDirty = true;
    [NotCopied] internal Vector3 poseInBodyPos, poseScale;
    [NotCopied] internal Quaternion poseInBodyRot;
    [NotCopied] internal Vector3 staticPos;
    [NotCopied] internal Quaternion staticRot;
    [NotCopied] internal long poseStamp;              // the transform's pose stamp when the static sync last read it
    internal int registryIndex = -1;
    [NotCopied] internal int lastLayer;
    [NotCopied] internal Rigidbody? cachedOwner;     // what the sync found, valid while ownerEpoch matches the world's
    [NotCopied] internal int ownerEpoch;

    /// <summary>Disabled colliders leave the simulation and end their trigger pairs.</summary>
    public bool Enabled { get => _enabled; set => _enabled = value; }

    /// <summary>Triggers report overlaps and never push. A pair counts when at least one side has a rigidbody.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; owner?.MarkMassDirty(); Interlocked.Increment(ref s_triggerFlips); }
    }

    private static int s_triggerFlips;
    /// <summary>Counts trigger flags flipped anywhere, so the physics' trigger lists know to look again.</summary>
    internal static int TriggerFlips => Volatile.Read(ref s_triggerFlips);

    /// <summary>Friction 0..∞ (0.5 by default) and bounciness 0..1, used by the body this collider joins.</summary>
    public float Friction
    {
        get => _friction;
        // A live body takes the new value at once (the ragdoll swaps friction when it falls).
        set { _friction = float.IsFinite(value) ? MathF.Max(0f, value) : 0.5f; if (attachedTo is { IsValid: true } b) b.Friction = _friction; }
    }

    public float Bounciness
    {
        get => _bounciness;
        set { _bounciness = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; if (attachedTo is { IsValid: true } b) b.Restitution = _bounciness; }
    }

    /// <summary>The body this collider moves with: the nearest rigidbody on this object or a parent, or null when static.</summary>
    public Rigidbody? AttachedRigidbody => IsAttached && !IsDestroyed ? PhysicsWorld.FindOwner(this) : null;

    /// <summary>In the simulation now: enabled, alive and on an active object.</summary>
    public bool IsLive => _enabled && IsAttached && !IsDestroyed && SceneObject.ActiveInHierarchy;

    internal int Layer => SceneObject.Layer;

    /// <summary>World-space box around the collider as last simulated (empty when not in the simulation).</summary>
    public Bounds Bounds
    {
        get
        {
            if (shapes.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var box = shapes[0].WorldBoundingBox;
            for (int i = 1; i < shapes.Count; i++)
            {
                var b = shapes[i].WorldBoundingBox;
                JBoundingBox.CreateMerged(in box, in b, out box);
            }
            return Bounds.FromMinMax(box.Min.ToV(), box.Max.ToV());
        }
    }

    /// <summary>The point on the collider nearest to <paramref name="point"/>; the point itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        if (shapes.Count == 0 || attachedTo is null) return point;
        var best = point;
        var bestDist = float.MaxValue;
        var p = SupportPrimitives.CreatePoint();
        var ori = attachedTo.Orientation;
        var pos = attachedTo.Position;
        var idQ = JQuaternion.Identity;
        var jp = point.ToJ();
        foreach (var s in shapes)
        {
            var shape = s;
            if (!NarrowPhase.Distance(in p, in shape, in idQ, in ori, in jp, in pos, out _, out var pb, out _, out var d))
                return point; // inside
            if (d < bestDist) { bestDist = d; best = pb.ToV(); }
        }
        return best;
    }

    /// <summary>Builds the collider's shapes in the body's frame, given this object's pose in that frame and its world scale.</summary>
    internal abstract void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into);

    /// <summary>Marks the shapes for a rebuild at the next step (size, centre or mesh changed).</summary>
    protected void Invalidate() => shapeDirty = true;

    /// <summary>Wraps a convex shape built around its own origin so it sits at <paramref name="offset"/> in the body frame.</summary>
    internal static RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        if (IsBare(offset, rotation)) return shape;
        var m = JMatrix.CreateFromQuaternion(rotation.ToJ());
        var t = offset.ToJ();
        return new TransformedShape(shape, t, m);
    }

    private static bool IsBare(Vector3 offset, Quaternion rotation) =>
        Quaternion.Dot(rotation, Quaternion.Identity) is > 0.999999f or < -0.999999f && offset.LengthSquared() < 1e-12f;

    /// <summary>
    /// Moves <paramref name="old"/>, the one shape this collider built, to where <see cref="BuildShapes"/> would put a
    /// new one for this pose in its body at an unchanged size, instead of making one: a child that moves within its
    /// body every step (a snap on a swing) made a new shape each step. False when the pose needs another kind of shape.
    /// </summary>
    internal virtual bool TryRepose(RigidBodyShape old, Vector3 position, Quaternion rotation, Vector3 scale) => false;

    /// <summary>The placing part of <see cref="TryRepose"/>: sets the wrapper's pose, as <see cref="Place"/> would make it, under a fresh id.</summary>
    private protected static bool TryMove(RigidBodyShape old, Vector3 offset, Quaternion rotation)
    {
        if (old is not TransformedShape moved || IsBare(offset, rotation)) return false;
        moved.Translation = offset.ToJ();
        moved.Transformation = JMatrix.CreateFromQuaternion(rotation.ToJ());
        TakeFreshId(moved);
        return true;
    }

    /// <summary>A kept shape gets the id a new one would, so the solver sees the same pairs in the same order.</summary>
    internal static void TakeFreshId(Shape shape) => ShapeIdOf(shape) = World.RequestId();

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ShapeId")]
    private static extern ref ulong ShapeIdOf(Shape shape);

    internal static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    internal override void Attach(SceneObject owner)
    {
        base.Attach(owner);
        if (Engine.HasCurrent) Engine.Current.Physics.Register(this);
    }

    internal override void OnTeardown()
    {
        if (Engine.HasCurrent) Engine.Current.Physics.Unregister(this);
    }
}
