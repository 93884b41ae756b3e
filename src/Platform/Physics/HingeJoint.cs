using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Trilane.Platform;

/// <summary>A motor on a hinge: target speed in degrees per second and the most torque it may use.</summary>
public record struct JointMotor(float TargetVelocity, float Force, bool FreeSpin = false);

/// <summary>Hinge angle limits in degrees, relative to the pose at connection.</summary>
public record struct JointLimits(float Min, float Max);

/// <summary>Turns about <see cref="Joint.Axis"/> through <see cref="Joint.Anchor"/>, with an optional motor and limits.</summary>
public sealed class HingeJoint : Joint
{
    private JHinge? _hinge;
    private JointMotor _motor;
    private bool _useMotor, _useLimits;
    private JointLimits _limits = new(-90f, 90f);
    private JointLimits? _appliedLimits;   // what the built hinge was last given; null: full turn
    private bool _limitsApplied;

    public JointMotor Motor { get => _motor; set => _motor = value; }
    public bool UseMotor { get => _useMotor; set => _useMotor = value; }
    public bool UseLimits { get => _useLimits; set => _useLimits = value; }
    public JointLimits Limits { get => _limits; set => _limits = value; }

    /// <summary>Current angle in degrees from the pose at connection.</summary>
    public float Angle => _hinge is not null && IsConnected ? (float)_hinge.HingeAngle.Angle.Degree : 0f;

    /// <summary>Spin of this body relative to the connected one about the hinge axis, in degrees per second.</summary>
    public float Velocity
    {
        get
        {
            if (_hinge is null || !IsConnected) return 0f;
            var axis = Vector3.Normalize(Transform.TransformDirection(Axis));
            var rel = _hinge.Body2.AngularVelocity.ToV() - _hinge.Body1.AngularVelocity.ToV();
            return Vector3.Dot(rel, axis) * Mathx.Rad2Deg;
        }
    }

    private protected override void Build(World world, JBody connected, JBody own, Vector3 worldAnchor, Vector3 worldAxis)
    {
        _hinge = new JHinge(world, connected, own, worldAnchor.ToJ(), worldAxis.ToJ(), AngularLimit.Full, Jitter2.Dynamics.Constraints.JointDrive.Motor);
        Track(_hinge);
        _limitsApplied = false;
    }

    private protected override void Refresh()
    {
        if (_hinge is null) return;
        JointLimits? limits = _useLimits ? _limits : null;
        if (!_limitsApplied || limits != _appliedLimits)
        {
            _hinge.HingeAngle.Limit = limits is { } l ? AngularLimit.FromDegree(l.Min, MathF.Max(l.Min, l.Max)) : AngularLimit.Full;
            _appliedLimits = limits; _limitsApplied = true;
        }
        var m = _hinge.Motor!;
        var target = _motor.TargetVelocity;
        var torque = _useMotor ? MathF.Max(0f, _motor.Force) : 0f;
        // Free spin: the motor drives up to speed but never brakes.
        if (_useMotor && _motor.FreeSpin)
        {
            var v = Velocity;
            if ((target >= 0f && v >= target) || (target < 0f && v <= target)) torque = 0f;
        }
        m.TargetVelocity = target * Mathx.Deg2Rad;
        m.MaximumTorque = torque;
        if (torque > 0f) _hinge.Body2.SetActivationState(true);
    }

    private protected override (float, float) LastImpulses() =>
        _hinge is null ? (0f, 0f) : (_hinge.BallSocket.Impulse.ToV().Length(), _hinge.HingeAngle.Impulse.ToV().Length());
}
