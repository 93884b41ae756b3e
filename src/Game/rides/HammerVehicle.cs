using Trilane.Platform;

namespace Trilane;

/// <summary>
/// A hammer worn on the head. Tilting back past the limit for the whole charge time charges it; a
/// tilt forward then slams, and a slamming hammer breaks the blocks its striking part ("Hammer")
/// meets. While it slams its wearer walks at the snap's steady speed.
/// </summary>
public sealed class HammerVehicle : TimingVehicle
{
    public float maxChargeTime = 3f;
    public float currentChargeTime;
    public float slamDuration = 3f;
    public float chargeLimitAngle = 75f;
    public bool isCharged;
    public bool slamming;

    /// <summary>The handle's pivot: it shows the wind-up and the pounding (the striking part hangs under it).</summary>
    public Transform? swingPivot;
    /// <summary>Handle angles (degrees about X, forward positive): carried, fully wound up, and the pound's top and bottom.</summary>
    public float restAngle = 15f, windUpAngle = -75f, poundHigh = 55f, poundLow = 105f;
    /// <summary>Pounds per second while slamming.</summary>
    public float poundRate = 3f;

    // The snap the slam began on: a rider let go mid-slam leaves no current snap to end it on.
    private TimingSnap? _slamSnap;
    private Coroutine? _slamEnd;
    private float _slamTime;

    /// <summary>The rider's tilt, signed: negative when tilted back.</summary>
    public float RiderTilt => currentCharScript?.charControlTiming is { } c ? Mathx.WrapAngle180(c.rotatingParentXRot) : 0f;

    public override bool ReadsTilt => true;

    protected override void Update()
    {
        if (isControlling)
        {
            BaseUpdate();
            if (isControlling && !slamming) Charge(RiderTilt, Time.DeltaTime);
        }
        Swing(Time.DeltaTime);
    }

    /// <summary>One frame of the charge rule at tilt <paramref name="x"/>.</summary>
    public void Charge(float x, float dt)
    {
        float limit = chargeLimitAngle;
        if (x < -limit)
        {
            if (isCharged) return;
            currentChargeTime += dt;
            if (currentChargeTime > maxChargeTime) isCharged = true;
        }
        else if (x > limit && isCharged) Slam();
        else currentChargeTime = 0f;
    }

    public void Slam()
    {
        isCharged = false;
        slamming = true;
        _slamTime = 0f;
        _slamSnap = currentSnap;
        if (_slamSnap is not null) _slamSnap.movementType = TimingSnap.SnappedMovement.stable;
        StopSlamEnd();
        _slamEnd = UtilityRoutines.Instance.DelayedCall(slamDuration, () =>
        {
            _slamEnd = null;
            if (!IsDestroyed) EndSlam();
        });
    }

    public void EndSlam()
    {
        StopSlamEnd();
        slamming = false;
        currentChargeTime = 0f;
        if (_slamSnap is { IsDestroyed: false } snap) snap.movementType = TimingSnap.SnappedMovement.hammer;
        _slamSnap = null;
    }

    public bool GetSlamCondition() => slamming;

    private void StopSlamEnd()
    {
        if (_slamEnd is not null) UtilityRoutines.Instance.StopCoroutine(_slamEnd);
        _slamEnd = null;
    }

    public override void OnGainControl()
    {
        base.OnGainControl();
        SettleOnHead();
        if (currentCharScript is { isBot: false }) TiltHint.ShowOnce();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopSlamEnd();
    }

    // The handle follows the wind-up, waits high when charged and pounds while slamming.
    private void Swing(float dt)
    {
        if (swingPivot is null) return;
        float angle;
        if (slamming)
        {
            _slamTime += dt;
            float s = 0.5f - 0.5f * MathF.Cos(_slamTime * poundRate * MathF.Tau);
            angle = poundLow + (poundHigh - poundLow) * s;
        }
        else if (isCharged) angle = windUpAngle - 8f * MathF.Sin(Time.GameTime * 14f);
        else angle = restAngle + (windUpAngle - restAngle) * Mathx.Clamp01(currentChargeTime / MathF.Max(1e-3f, maxChargeTime));
        var e = swingPivot.LocalEulerAngles;
        swingPivot.LocalEulerAngles = new System.Numerics.Vector3(angle, e.Y, e.Z);
    }
}
