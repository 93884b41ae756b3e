using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// Position, rotation and scale of an object, relative to its parent. World values are cached and
/// recomputed lazily after any change up the chain.
/// </summary>
public class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    // Most transforms are leaves: they share one empty list until a first child comes (see OwnChildren).
    private static readonly List<Transform> s_noChildren = new(0);
    internal List<Transform> children = s_noChildren;

    private bool _worldDirty = true;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;

    /// <summary>Raised by any change of this transform's world pose (own or inherited) since it was last cleared.</summary>
    public bool HasChanged { get; set; } = true;

    /// <summary>Bumped on every write to this transform's own local values.</summary>
    public int Version { get; private set; }

    /// <summary>Bumped whenever its world pose may have changed (own or inherited): equal stamps, same pose.</summary>
    internal long PoseStamp { get; private set; }

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, worldPositionStays: true);
    }

    public Transform Root { get { var t = this; while (t._parent is not null) t = t._parent; return t; } }
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public void SetAsLastSibling()
    {
        if (_parent is null) return;
        _parent.children.Remove(this);
        _parent.OwnChildren().Add(this);
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        _parent.children.Remove(this);
        _parent.OwnChildren().Insert(Math.Clamp(index, 0, _parent.children.Count), this);
    }

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null: to the root). With
    /// <paramref name="worldPositionStays"/> the world pose is kept; otherwise the local values are kept.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent {Name} under its own descendant");

        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }

        var oldParent = _parent;
        oldParent?.children.Remove(this);
        _parent = newParent;
        newParent?.OwnChildren().Add(this);

        if (worldPositionStays)
        {
            if (newParent is null) { _localPosition = wp; _localRotation = wr; _localScale = ws; }
            else
            {
                _localPosition = newParent.InverseTransformPoint(wp);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * wr);
                var ps = newParent.LossyScale;
                _localScale = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
            }
        }
        Version++;
        MarkDirty();
        if (IsAttached)
        {
            Engine.Current.Scenes.OnReparented(SceneObject, oldParent?.SceneObject);
            Engine.Current.Physics?.OnReparented();
        }
    }

    /// <summary>Used at creation: parent with identity local pose, before the object is live.</summary>
    internal void AttachToParentSilently(Transform parent)
    {
        _parent = parent;
        parent.OwnChildren().Add(this);
        MarkDirty();
    }

    /// <summary>Makes room for <paramref name="count"/> children at once (a copy knows how many are coming).</summary>
    internal void ReserveChildren(int count)
    {
        if (count > children.Count) OwnChildren().EnsureCapacity(count);
    }

    /// <summary>The list children are added to: this transform's own, never the shared empty one.</summary>
    private List<Transform> OwnChildren() => ReferenceEquals(children, s_noChildren) ? children = new List<Transform>() : children;

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    // ---- Local values ----

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Touch(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Touch(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Touch(); } }
    public Vector3 LocalEulerAngles { get => Mathx.ToEuler(_localRotation); set => LocalRotation = Mathx.Euler(value); }

    // ---- World values ----

    public Vector3 Position
    {
        get { Refresh(); return _worldPosition; }
        set { _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value); Touch(); }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set { _localRotation = Quaternion.Normalize(_parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value); Touch(); }
    }

    public Vector3 EulerAngles { get => Mathx.ToEuler(Rotation); set => Rotation = Mathx.Euler(value); }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale { get { Refresh(); return _lossyScale; } }

    public Vector3 Right { get => Vector3.Transform(Vector3.UnitX, Rotation); set => Rotation = Mathx.FromToRotation(Vector3.UnitX, value) ; }
    public Vector3 Up { get => Vector3.Transform(Vector3.UnitY, Rotation); set => Rotation = Mathx.FromToRotation(Vector3.UnitY, value); }
    public Vector3 Forward { get => Vector3.Transform(Vector3.UnitZ, Rotation); set => Rotation = Mathx.LookRotation(value, Vector3.UnitY); }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (_parent is null) { _localPosition = position; _localRotation = Quaternion.Normalize(rotation); }
        else
        {
            _localPosition = _parent.InverseTransformPoint(position);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * rotation);
        }
        Touch();
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position; _localRotation = Quaternion.Normalize(rotation); Touch();
    }

    // ---- Operations ----

    /// <summary>Rotates by Euler angles about the local axes (or the world axes).</summary>
    public void Rotate(Vector3 eulers, bool relativeToSelf = true)
    {
        var q = Mathx.Euler(eulers);
        if (relativeToSelf) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Mathx.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    public Vector3 TransformPoint(Vector3 local) { Refresh(); return _worldPosition + Vector3.Transform(local * _lossyScale, _worldRotation); }
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var v = Vector3.Transform(world - _worldPosition, Quaternion.Inverse(_worldRotation));
        return new Vector3(SafeDiv(v.X, _lossyScale.X), SafeDiv(v.Y, _lossyScale.Y), SafeDiv(v.Z, _lossyScale.Z));
    }
    /// <summary>Rotates a direction to world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>World matrix in row-vector form (System.Numerics convention: v * M).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return Matrix4x4.CreateScale(_lossyScale) * Matrix4x4.CreateFromQuaternion(_worldRotation) * Matrix4x4.CreateTranslation(_worldPosition);
        }
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent) if (t == other) return true;
        return false;
    }

    /// <summary>Finds a descendant by a slash-separated path of names, like "Arm/Hand".</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children) if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    // ---- Cache ----

    private void Touch() { Version++; MarkDirty(); }

    private void MarkDirty()
    {
        PoseStamp++;
        HasChanged = true;
        if (_worldDirty) return;     // descendants are already dirty
        _worldDirty = true;
        foreach (var c in children) c.MarkDirtyFromParent();
    }

    private void MarkDirtyFromParent()
    {
        PoseStamp++;
        HasChanged = true;
        if (_worldDirty) return;
        _worldDirty = true;
        foreach (var c in children) c.MarkDirtyFromParent();
    }

    private void Refresh()
    {
        if (!_worldDirty) return;
        if (_parent is null)
        {
            _worldPosition = _localPosition; _worldRotation = _localRotation; _lossyScale = _localScale;
        }
        else
        {
            _parent.Refresh();
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _worldPosition = _parent._worldPosition + Vector3.Transform(_localPosition * _parent._lossyScale, _parent._worldRotation);
            _lossyScale = _parent._lossyScale * _localScale;
        }
        _worldDirty = false;
    }
}
