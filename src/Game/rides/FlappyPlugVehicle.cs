using System.Collections;
using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The flapping glider: a free body under gravity; each tap gives it a short kick up and forward. Its
/// fall speed is capped and it keeps a least forward speed while falling. It lets go through a release
/// trigger or its last point.
/// </summary>
public class FlappyPlugVehicle : FlappyVehicle
{
    /// <summary>The physics step a flap's push per step is measured against.</summary>
    public const float FlapStepReference = 0.02f;

    public ConfigurableJoint? bodyJoint;
    public float minGoingDownZVelocity = 1f;
    public float goingDownLimitYVelocity = 10f;
    public float bodyHighXLimit = 40f;
    public float flapPower = 2.5f;
    public float flapDuration = 0.12f;
    public Vector3 flapForceVec = new(0f, 2f, 1f);
    public SceneObject? objToActivateOnGainControl;
    public bool isStarted;

    /// <summary>Flaps begun, for watching the ride from outside.</summary>
    public int flaps;

    protected override float TutorialRamp => 0.6f;

    protected override void Start()
    {
        base.Start();
        objToActivateOnGainControl?.SetActive(false);
        if (vehicleRb is null) return;
        vehicleRb.IsKinematic = false;
        vehicleRb.UseGravity = true;
        vehicleRb.Constraints |= RigidbodyConstraints.FreezeRotationY | RigidbodyConstraints.FreezeRotationZ;
    }

    protected override void Update()
    {
        BaseUpdate();
        if (!isCharBot && isFlapTutorialActive) return;
        if (isControlling)
        {
            if (isStarted)
            {
                if (!isCharBot) { if (FlapTutorial.Tapped(fingers)) Flap(); }
                else if (BotFlaps()) Flap();
            }
            LimitFall();
        }
        // The glider stays on its lane's line.
        if (vehicleRb is not null)
        {
            var local = vehicleRb.Transform.LocalPosition;
            if (local.X != 0f) vehicleRb.Transform.LocalPosition = local with { X = 0f };
        }
    }

    private void LimitFall()
    {
        if (vehicleRb is null) return;
        var v = vehicleRb.Velocity;
        if (!(v.Y < float.Epsilon)) return;
        var local = vehicleRb.Transform.InverseTransformDirection(v);
        if (local.Z <= minGoingDownZVelocity)
            v = vehicleRb.Transform.TransformDirection(local with { Z = minGoingDownZVelocity });
        if (v.Y < -goingDownLimitYVelocity) v.Y = -goingDownLimitYVelocity;
        vehicleRb.Velocity = v;
    }

    public void Flap()
    {
        isStarted = true;
        flaps++;
        WingFlap();
        StopCoroutine(flapRoutine);
        flapRoutine = StartCoroutine(FlapRoutine());
    }

    public IEnumerator FlapRoutine()
    {
        if (vehicleRb is null) yield break;
        vehicleRb.Velocity = Vector3.Zero;
        if (currentCharScript is { } rider)
            foreach (var rb in rider.puppetRbs)
                if (!rb.IsDestroyed && !rb.IsKinematic) rb.Velocity = Vector3.Zero;
        float timer = 0f;
        while (timer < flapDuration)
        {
            var dir = vehicleRb.Transform.TransformDirection(Mathx.Normalized(flapForceVec));
            // The push is measured per standard step, so a flap kicks alike at any step length (the
            // flap tutorial shortens the step twentyfold).
            vehicleRb.AddForce(dir * (flapPower * Time.FixedDeltaTime / FlapStepReference), ForceMode.VelocityChange);
            timer += Time.FixedDeltaTime;
            yield return WaitForFixedUpdate.Instance;
        }
        flapRoutine = null;
    }

    public override void OnGainControl()
    {
        base.OnGainControl();
        if (bodyJoint is not null) bodyJoint.HighAngularXLimit = bodyHighXLimit;
        Flap();
        if (ShouldTeach) StartTutorial();
        objToActivateOnGainControl?.SetActive(true);
    }

    protected override void OnTutorialTap() => Flap();

    public override void OnLoseControl()
    {
        base.OnLoseControl();
        if (vehicleRb is null) return;
        vehicleRb.IsKinematic = false;
        vehicleRb.UseGravity = true;
    }

    /// <summary>Where the glider waits for a head: its snap, while it rests on its perch unused.</summary>
    public override Vector3? CatchPoint() => !isStarted && timingSnaps.Count > 0 ? timingSnaps[0].Transform.Position : null;
}
