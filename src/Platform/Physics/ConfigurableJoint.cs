using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Trilane.Platform;

public enum ConfigurableJointMotion { Locked, Limited, Free }

/// <summary>A spring pulling towards a target: spring (N·m/rad), damper (N·m·s/rad) and the most torque it may use.</summary>
public record struct JointDrive(float PositionSpring, float PositionDamper, float MaximumForce);

/// <summary>
/// A ball socket at <see cref="Joint.Anchor"/> (linear motion locked) with limits on the twist about
/// <see cref="Joint.Axis"/> and an optional angular drive towards <see cref="TargetRotation"/>.
/// </summary>
public sealed class ConfigurableJoint : Joint
{
    private BallSocket? _socket;
    private TwistAngle? _twist;
    private ConeLimit? _cone;
    private float _swing;
    private AngularServo? _servo;
    private ConfigurableJointMotion _angularX = ConfigurableJointMotion.Free;
    private float _low = -45f, _high = 45f;
    private JointDrive _drive;
    private Quaternion _target = Quaternion.Identity;
    private Quaternion _restRelative = Quaternion.Identity;
    // What the built constraints were last given (NaN: nothing yet); unchanged settings are not pushed again.
    private float _appliedLow = float.NaN, _appliedHigh = float.NaN, _appliedSwing = float.NaN, _appliedStep = float.NaN;
    private JointDrive _appliedDrive;

    /// <summary>Twist about the axis: locked, between the limits, or free.</summary>
    public ConfigurableJointMotion AngularXMotion { get => _angularX; set { if (_angularX != value) { _angularX = value; Rebuild(); } } }

    /// <summary>Lowest and highest twist in degrees from the pose at connection.</summary>
    public float LowAngularXLimit { get => _low; set => _low = Math.Clamp(value, -180f, 180f); }
    public float HighAngularXLimit { get => _high; set => _high = Math.Clamp(value, -180f, 180f); }

    /// <summary>Largest tilt in degrees of the axis away from its direction at connection (a cone); 0 leaves the swing free.</summary>
    public float SwingLimit { get => _swing; set { var v = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 179f); if ((v > 0f) != (_swing > 0f)) Rebuild(); _swing = v; } }

    /// <summary>Drive towards <see cref="TargetRotation"/>; no drive while spring or maximum force is zero.</summary>
    public JointDrive AngularDrive { get => _drive; set { var had = HasDrive; _drive = value; if (had != HasDrive) Rebuild(); } }

    /// <summary>This body's wanted rotation relative to its pose at connection, in its own frame.</summary>
    public Quaternion TargetRotation { get => _target; set => _target = Quaternion.Normalize(value); }

    /// <summary>Current twist in degrees.</summary>
    public float TwistAngle => _twist is not null && IsConnected ? (float)_twist.Angle.Degree : 0f;

    private bool HasDrive => _drive.PositionSpring > 0f && _drive.MaximumForce > 0f;

    private protected override void Build(World world, JBody connected, JBody own, Vector3 worldAnchor, Vector3 worldAxis)
    {
        _socket = world.CreateConstraint<BallSocket>(connected, own);
        _socket.Initialize(worldAnchor.ToJ());
        constraints.Add(_socket);
        _twist = null; _servo = null; _cone = null;
        _appliedLow = _appliedHigh = _appliedSwing = _appliedStep = float.NaN;
        if (_swing > 0f)
        {
            _cone = world.CreateConstraint<ConeLimit>(connected, own);
            _cone.Initialize(worldAxis.ToJ(), AngularLimit.FromDegree(0f, _swing));
            constraints.Add(_cone);
        }
        if (_angularX != ConfigurableJointMotion.Free)
        {
            _twist = world.CreateConstraint<TwistAngle>(connected, own);
            var a = worldAxis.ToJ();
            if (_angularX == ConfigurableJointMotion.Locked) _twist.Initialize(a, a);
            else _twist.Initialize(a, a, Limit());
            constraints.Add(_twist);
        }
        if (HasDrive)
        {
            _restRelative = Quaternion.Normalize(Quaternion.Conjugate(connected.Orientation.ToQ()) * own.Orientation.ToQ());
            _servo = world.CreateConstraint<AngularServo>(connected, own);
            _servo.Initialize(_restRelative.ToJ());
            constraints.Add(_servo);
        }
    }

    private AngularLimit Limit() => AngularLimit.FromDegree(MathF.Min(_low, _high), MathF.Max(_low, _high));

    private protected override void Refresh()
    {
        if (_twist is not null && _angularX == ConfigurableJointMotion.Limited && (_low != _appliedLow || _high != _appliedHigh))
        {
            _twist.Limit = Limit();
            _appliedLow = _low; _appliedHigh = _high;
        }
        if (_cone is not null && _swing != _appliedSwing) { _cone.Limit = AngularLimit.FromDegree(0f, _swing); _appliedSwing = _swing; }
        if (_servo is null) return;
        _servo.TargetRelativeOrientation = Quaternion.Normalize(_restRelative * _target).ToJ();
        var dt = stepLength;
        if (_drive == _appliedDrive && dt == _appliedStep) return;
        _appliedDrive = _drive; _appliedStep = dt;
        _servo.MaximumTorque = _drive.MaximumForce;
        // Spring and damper as a soft constraint: bias is the error fraction fixed per step, softness the compliance.
        var k = _drive.PositionSpring * dt + MathF.Max(0f, _drive.PositionDamper);
        _servo.Bias = Math.Clamp(_drive.PositionSpring * dt / k, 0.01f, 1f);
        _servo.Softness = Math.Clamp(1f / k, 1e-5f, 10f);
    }

    private protected override (float, float) LastImpulses()
    {
        if (_socket is null) return (0f, 0f);
        var ang = _twist is null ? 0f : MathF.Abs(_twist.Impulse);
        return (_socket.Impulse.ToV().Length(), ang);
    }
}
