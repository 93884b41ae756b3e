using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Trilane.Platform;

/// <summary>
/// A shape that takes part in physics, on its object's layer and tag (read live, so changing the object's
/// layer changes what it meets). With a <see cref="Rigidbody"/> on this object or a parent it is part of that
/// body (several such colliders form one compound body); without one it is static and owns a fixed body
/// that follows its transform if that ever moves.
/// </summary>
public abstract class Collider : Component
{
    private bool _enabled = true;
    private bool _isTrigger;
    private float _friction = 0.5f;

    // Attachment, owned by PhysicsWorld's sync pass.
    internal readonly List<RigidBodyShape> shapes = new(1);
    internal JBody? attachedTo;          // the Jitter body the shapes are on
    internal Rigidbody? owner;           // null: static
    internal JBody? staticBody;          // our own body while static
    internal bool shapeDirty = true;
    internal Vector3 poseInBodyPos, poseScale;
    internal Quaternion poseInBodyRot;
    internal Vector3 staticPos;
    internal Quaternion staticRot;
    internal int registryIndex = -1;
    internal int lastLayer;

    /// <summary>Disabled colliders leave the simulation and end their trigger pairs.</summary>
    public bool Enabled { get => _enabled; set => _enabled = value; }

    /// <summary>Triggers report overlaps and never push.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; owner?.MarkMassDirty(); }
    }

    /// <summary>Friction 0..∞ (0.5 by default) and bounciness 0..1, used by the body this collider joins.</summary>
    public float Friction
    {
        get => _friction;
        // A live compound body takes the new value at once (the ragdoll swaps friction when it falls).
        set { _friction = Math.Max(0f, float.IsFinite(value) ? value : 0.5f); if (attachedTo is { } b && b.IsValid && owner is not null) b.Friction = _friction; }
    }
    public float Bounciness { get; set; }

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
        var identity = Quaternion.Dot(rotation, Quaternion.Identity) is > 0.999999f or < -0.999999f;
        if (identity && offset.LengthSquared() < 1e-12f) return shape;
        var m = JMatrix.CreateFromQuaternion(rotation.ToJ());
        var t = offset.ToJ();
        return new TransformedShape(shape, t, m);
    }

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

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, in the object's space. Both may change at run time.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One, _center;
    public Vector3 Size { get => _size; set { if (_size != value) { _size = value; Invalidate(); } } }
    public Vector3 Center { get => _center; set { if (_center != value) { _center = value; Invalidate(); } } }

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        var s = Vector3.Max(Abs(_size * scale), new Vector3(1e-3f));
        into.Add(Place(new BoxShape(s.X, s.Y, s.Z), position + Vector3.Transform(_center * scale, rotation), rotation));
    }
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; the largest scale axis scales it.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    private Vector3 _center;
    public float Radius { get => _radius; set { if (_radius != value) { _radius = value; Invalidate(); } } }
    public Vector3 Center { get => _center; set { if (_center != value) { _center = value; Invalidate(); } } }

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        var a = Abs(scale);
        var r = MathF.Max(1e-3f, _radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z)));
        into.Add(Place(new SphereShape(r), position + Vector3.Transform(_center * scale, rotation), rotation));
    }
}

/// <summary>A capsule: <see cref="Height"/> end to end including the caps, along <see cref="Direction"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f, _height = 2f;
    private Vector3 _center;
    private CapsuleDirection _direction = CapsuleDirection.Y;
    public float Radius { get => _radius; set { if (_radius != value) { _radius = value; Invalidate(); } } }
    public float Height { get => _height; set { if (_height != value) { _height = value; Invalidate(); } } }
    public Vector3 Center { get => _center; set { if (_center != value) { _center = value; Invalidate(); } } }
    public CapsuleDirection Direction { get => _direction; set { if (_direction != value) { _direction = value; Invalidate(); } } }

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        var a = Abs(scale);
        float axisScale, radiusScale;
        Quaternion axisTurn;   // Jitter's capsule lies along Y
        switch (_direction)
        {
            case CapsuleDirection.X: axisScale = a.X; radiusScale = MathF.Max(a.Y, a.Z); axisTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2); break;
            case CapsuleDirection.Z: axisScale = a.Z; radiusScale = MathF.Max(a.X, a.Y); axisTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2); break;
            default: axisScale = a.Y; radiusScale = MathF.Max(a.X, a.Z); axisTurn = Quaternion.Identity; break;
        }
        var r = MathF.Max(1e-3f, _radius * radiusScale);
        var length = MathF.Max(0f, _height * axisScale - 2f * r);
        into.Add(Place(new CapsuleShape(r, length), position + Vector3.Transform(_center * scale, rotation), rotation * axisTurn));
    }
}

/// <summary>
/// A static triangle mesh (the track), given as vertices in the object's space and triangle indices.
/// It never moves with a rigidbody: under one it is refused with an error. A triangle faces the side from which
/// its corners run clockwise (the engine's front face); rays meet front faces only.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _indices = [];

    public ReadOnlySpan<Vector3> Vertices => _vertices;
    public ReadOnlySpan<int> Indices => _indices;

    /// <summary>Replaces the mesh. Indices must come in threes and stay inside the vertex array; bad meshes are logged and left empty.</summary>
    public void SetMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        if (indices.Length % 3 != 0) { Log.Error($"MeshCollider on '{Name}': {indices.Length} indices is not a multiple of 3; mesh ignored."); return; }
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) { Log.Error($"MeshCollider on '{Name}': index {i} is outside {vertices.Length} vertices; mesh ignored."); return; }
        _vertices = vertices.ToArray();
        _indices = indices.ToArray();
        Invalidate();
    }

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        if (_indices.Length == 0) return;
        var verts = new JVector[_vertices.Length];
        for (int i = 0; i < verts.Length; i++)
            verts[i] = (position + Vector3.Transform(_vertices[i] * scale, rotation)).ToJ();
        TriangleMesh mesh;
        try { mesh = new TriangleMesh(verts, _indices, ignoreDegenerated: true); }
        catch (Exception e) { Log.Error($"MeshCollider on '{Name}': {e.Message}"); return; }
        into.AddRange(TriangleShape.CreateAllShapes(mesh));
    }
}
