using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The growing wheel: a motor-driven wheel worn by the runner. While it carries, a held finger grows
/// the wheel towards its largest size and a lifted one shrinks it towards its smallest; its motor's
/// speed follows its size. Braked while idle. It lets go only through a release trigger or its last point.
/// </summary>
public class WheelResizeVehicle : TimingVehicle
{
    public Rigidbody? wheelRb;
    public Rigidbody? centralRb;
    public Rigidbody? bodyRb;
    public ConfigurableJoint? bodyJoint;
    public HingeJoint? wheelJoint;
    public float wheelMotorForce = 500f;
    public float scaleSpeed = 1f;
    public float maxAngularVelocity = 50f;
    public float notPressingAngularDrag = 15f;
    public List<Transform> wheelTransforms = new();
    public Vector3 targetMaxLocalScale;
    public Vector3 targetMinLocalScale;
    public JointMotor wheelMotor;
    public float currentTargetSpeed;
    public AnimationCurve? angularVelocityCurveChangingWithSize;
    public float minScaleAngularSpeed, maxScaleAngularSpeed;
    public Vector3 currentTargetScale;

    /// <summary>The body's lean while the wheel is idle (degrees about x).</summary>
    public const float IdleBodyTilt = -15f;

    protected override void Start()
    {
        base.Start();
        if (wheelTransforms.Count > 0 && wheelTransforms[0] is { } first) currentTargetScale = first.LocalScale;
        currentTargetSpeed = SpeedFor(currentTargetScale);
        if (wheelRb is not null)
        {
            wheelRb.MaxAngularVelocity = maxAngularVelocity;
            wheelRb.AngularDrag = notPressingAngularDrag;
        }
        wheelMotor = new JointMotor(currentTargetSpeed * WheelMass, wheelMotorForce, FreeSpin: false);
        if (wheelJoint is not null) wheelJoint.Motor = wheelMotor;
        if (bodyJoint is not null) bodyJoint.TargetRotation = Mathx.AngleAxis(IdleBodyTilt, Vector3.UnitX);
    }

    private float WheelMass => wheelRb?.Mass ?? 1f;

    /// <summary>The size share of a scale (0 at the smallest, 1 at the largest, by x).</summary>
    public float SizeShare(Vector3 scale)
    {
        float span = targetMaxLocalScale.X - targetMinLocalScale.X;
        return span != 0f ? (scale.X - targetMinLocalScale.X) / span : 0f;
    }

    /// <summary>The wheel's angular speed at a scale: the curve turns the size share into a speed share.</summary>
    public float SpeedFor(Vector3 scale)
    {
        float share = SizeShare(scale);
        float a = angularVelocityCurveChangingWithSize?.Evaluate(share) ?? share;
        return minScaleAngularSpeed + (maxScaleAngularSpeed - minScaleAngularSpeed) * Math.Clamp(a, 0f, 1f);
    }

    public override void OnGainControl()
    {
        base.OnGainControl();
        // The wheel is light: worn, it only follows the head, and the runner keeps its own balance under it.
        if (currentSnap is { shouldKillPuppet: false }) currentCharScript?.ragdollController?.TakeOffRide();
        if (wheelRb is not null) wheelRb.AngularDrag = 0f;
        if (wheelJoint is not null) wheelJoint.UseMotor = true;
        if (bodyJoint is not null) bodyJoint.TargetRotation = Mathx.AngleAxis(0.7f * bodyJoint.LowAngularXLimit, Vector3.UnitX);
    }

    public override void OnLoseControl()
    {
        base.OnLoseControl();
        if (wheelRb is not null) wheelRb.AngularDrag = notPressingAngularDrag;
        if (wheelJoint is not null) wheelJoint.UseMotor = false;
        if (bodyJoint is not null) bodyJoint.TargetRotation = Mathx.AngleAxis(IdleBodyTilt, Vector3.UnitX);
    }

    protected override void Update()
    {
        BaseUpdate();
        if (!isControlling || currentCharScript?.charControlTiming is not { } control) return;
        float b = Math.Clamp(control.inputBetweenMinusOneAndOne * 0.5f + 0.5f, 0f, 1f);
        currentTargetScale = targetMinLocalScale + (targetMaxLocalScale - targetMinLocalScale) * b;
    }

    protected override void FixedUpdate()
    {
        if (shouldChangeTheCamera) UpdateFollowingTransform();
        if (wheelTransforms.Count == 0 || wheelTransforms[0] is not { } first) return;
        float t = Math.Clamp(Time.FixedDeltaTime * scaleSpeed, 0f, 1f);
        var scale = Vector3.Lerp(first.LocalScale, currentTargetScale, t);
        wheelMotor = wheelMotor with { TargetVelocity = SpeedFor(scale) * WheelMass };
        if (wheelJoint is not null) wheelJoint.Motor = wheelMotor;
        foreach (var part in wheelTransforms)
            if (part is not null) part.LocalScale = scale;
    }
}
