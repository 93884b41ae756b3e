/*
 * UpdateMode picks which one of the three frame callbacks runs the parameterless Rotate. That call
 * first spins the transform and then, when orbiting with a centre set, works out a point slightly
 * further round the circle and moves part of the way to it. The private vectors are worked out
 * afresh on each orbiting call, and no later call reads them back.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Spins an object steadily and, optionally, keeps it on a circular orbit about a centre, easing it
/// back onto the orbit when it is off it.
/// </summary>
public sealed class AutoRotate : Behaviour
{
    public enum UpdateModes { Update = 0, LateUpdate = 1, FixedUpdate = 2 }
    public enum Space { Self, World }

    public bool Rotating = true;
    public Space RotationSpace = Space.Self;
    public UpdateModes UpdateMode = UpdateModes.Update;
    /// <summary>Degrees per second about each axis.</summary>
    public Vector3 RotationSpeed = new(100f, 0f, 0f);
    public bool Orbiting;
    public bool AdditiveOrbitRotation;
    public Transform? OrbitCenterTransform;
    public Vector3 OrbitCenterOffset;
    public Vector3 OrbitRotationAxis = Vector3.UnitY;
    /// <summary>Degrees per second.</summary>
    public float OrbitRotationSpeed = 10f;
    public float OrbitRadius = 3f;
    public float OrbitCorrectionSpeed = 10f;
    public bool DrawGizmos = true;
    public Color OrbitPlaneColor = new(54f / 255f, 169f / 255f, 225f / 255f, 0.02f);
    public Color OrbitLineColor = new(225f / 255f, 225f / 255f, 225f / 255f, 0.1f);

    private Vector3 _orbitCentre, _worldAxis, _snapped, _radiusVector, _desired, _previous;
    private Quaternion _step;

    public void Rotate(bool status) => Rotating = status;
    public void Orbit(bool status) => Orbiting = status;

    protected override void Update() { if (UpdateMode == UpdateModes.Update) Rotate(); }
    protected override void LateUpdate() { if (UpdateMode == UpdateModes.LateUpdate) Rotate(); }
    protected override void FixedUpdate() { if (UpdateMode == UpdateModes.FixedUpdate) Rotate(); }

    public void Rotate()
    {
        float dt = Time.DeltaTime;
        if (Rotating) Transform.Rotate(RotationSpeed * dt, relativeToSelf: RotationSpace == Space.Self);
        if (!Orbiting || OrbitCenterTransform is null) return;
        _orbitCentre = OrbitCenterTransform.Position + OrbitCenterOffset;
        var w = AdditiveOrbitRotation ? Vector3.Transform(OrbitRotationAxis, OrbitCenterTransform.Rotation) : OrbitRotationAxis;
        // A near-zero axis becomes zero instead of being normalised; the position is then not
        // flattened and the step is the identity.
        _worldAxis = w.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(w);
        var pos = Transform.Position;
        // Removing the part along the axis puts the position in the orbit plane: centre 0, axis Y
        // and position (5, 2, 0) give (5, 0, 0), then a radius vector of (3, 0, 0).
        _snapped = pos - _worldAxis * Vector3.Dot(pos - _orbitCentre, _worldAxis);
        var out_ = _snapped - _orbitCentre;
        _radiusVector = out_.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(out_) * OrbitRadius;
        _step = _worldAxis == Vector3.Zero ? Quaternion.Identity : Mathx.AngleAxis(OrbitRotationSpeed * dt, _worldAxis);
        _desired = _orbitCentre + Vector3.Transform(_radiusVector, _step);
        // The clamp keeps a long frame from overshooting: a correction speed of 10 covers 0.2 of
        // the gap at a dt of 0.02 and all of it from 0.1 on.
        Transform.Position = Vector3.Lerp(pos, _desired, Mathx.Clamp01(OrbitCorrectionSpeed * dt));
        _previous = _desired;
    }
}
