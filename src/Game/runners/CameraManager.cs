using System.Collections;
using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The race camera: each physics step it eases the main camera's parent toward the follow point (or
/// an offset from the look target in the lane's heading) and turns it. Other parts switch what it
/// follows through <see cref="ChangeLerpTargetTransform"/>.
/// </summary>
public sealed class CameraManager : Singleton<CameraManager>
{
    public Transform? _target;
    public float _followSpeed = 6f;
    /// <summary>Heading of the follow offset; one camera per scene, so it is shared with the parts that write it.</summary>
    public static float offsetY { get => s_offsetY.Value; set => s_offsetY.Value = value; }
    private static readonly EngineLocal<float> s_offsetY = new(0.5f);
    public Transform? lerpTargetTransform;
    public Transform? _camParemt;
    public Transform? _camAnchor;
    public Vector3 overrideRot;
    public Transform? _camAnchor2;
    public Vector3 FinalOffset;
    public Coroutine? camSpeedCo;
    public bool isRotFixed;
    public static bool isOverridingRot { get => s_overridingRot.Value; set => s_overridingRot.Value = value; }
    private static readonly EngineLocal<bool> s_overridingRot = new();
    public float start;

    private Coroutine? _heightCo;

    protected override void Awake() => start = _followSpeed;

    protected override void Start()
    {
        EnsureRig();
        offsetY = 0f;
    }

    /// <summary>Finds the main camera and gives it a parent and a heading pivot when the scene has none.</summary>
    public void EnsureRig()
    {
        if (_camParemt is null && Camera.Main is { } cam)
        {
            if (cam.Transform.Parent is { } p) _camParemt = p;
            else
            {
                var parent = new SceneObject("Camera Parent");
                parent.Transform.SetPositionAndRotation(cam.Transform.Position, cam.Transform.Rotation);
                cam.Transform.SetParent(parent.Transform, worldPositionStays: true);
                _camParemt = parent.Transform;
            }
            _camAnchor ??= cam.Transform;
        }
        _camAnchor2 ??= new SceneObject("Camera Heading", Transform).Transform;
    }

    public void ChangeLerpTargetTransform(Transform? newLerpTarget, Transform? newLookTarget, Vector3 offset, float newSpeedMultiplier, bool isFixed)
    {
        StopRideExit();
        lerpTargetTransform = newLerpTarget;
        FinalOffset = offset;
        _target = newLookTarget;
        isRotFixed = isFixed;
        if (newSpeedMultiplier >= 0f)
        {
            if (camSpeedCo is not null)
            {
                StopCoroutine(camSpeedCo);
                _followSpeed = start;
            }
            camSpeedCo = StartCoroutine(ChangeCamSpeed(newSpeedMultiplier));
        }
    }

    public void ChangeLerpTargetTransformTargetY(Transform? newLerpTarget, Transform? newLookTarget, Vector3 offset, Transform? tr1, Transform? tr2, float newSpeedMultiplier, float multi)
    {
        ChangeLerpTargetTransform(newLerpTarget, newLookTarget, offset, newSpeedMultiplier, false);
        if (_heightCo is not null) StopCoroutine(_heightCo);
        if (tr1 is null || tr2 is null) return;
        _heightCo = StartCoroutine(FollowHeight(tr1, tr2, Mathx.Clamp01(multi)));
    }

    private static IEnumerator FollowHeight(Transform tr1, Transform tr2, float k)
    {
        float y1 = tr1.Position.Y, y2 = tr2.Position.Y;
        while (!tr1.IsDestroyed && !tr2.IsDestroyed)
        {
            yield return WaitForEndOfFrame.Instance;
            if (tr1.IsDestroyed || tr2.IsDestroyed) yield break;
            var p = tr1.Position;
            tr1.Position = new Vector3(p.X, y1 + k * (tr2.Position.Y - y2), p.Z);
        }
    }

    /// <summary>Starts at <paramref name="newSpeed"/> and returns to the previous follow speed over one second.</summary>
    public IEnumerator ChangeCamSpeed(float newSpeed)
    {
        var old = _followSpeed;
        _followSpeed = newSpeed;
        float t0 = Time.GameTime;
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            var t = Mathx.Clamp01(Time.GameTime - t0);
            _followSpeed = newSpeed + t * (old - newSpeed);
            if (t >= 1f) break;
        }
        _followSpeed = old;
        camSpeedCo = null;
    }

    public void StartStopOverridingRot(bool shouldStartOverriding) => isOverridingRot = shouldStartOverriding;

    // ---- After a ride ----

    private Coroutine? _rideExitCo;
    private Transform? _rideExitView;

    /// <summary>Longest the camera keeps a released ride's view (s), for a runner that never gets clear of it.</summary>
    public const float RideExitMaxSeconds = 4f;

    /// <summary>The camera is still watching from a released ride's view.</summary>
    public bool IsWatchingRideExit => _rideExitCo is not null;

    /// <summary>
    /// Back to the player's own follow point once a ride has let go. The follow point sits behind the
    /// runner, which lands just past the ride: returning at once would drop the camera among the other
    /// lanes' rides. So the camera stays where it watched the ride from, turning to follow the runner,
    /// until the follow point has passed the ride's reach (or <see cref="RideExitMaxSeconds"/>), then it
    /// goes back behind the runner at the speed it has.
    /// </summary>
    public void ReturnToPlayerAfterRide(TimingVehicle ride, PlayerThirdPerson player)
    {
        var look = player.playerTransform ?? player.Transform;
        if (_camParemt is null || ride.vehicleRb is not { IsDestroyed: false } body || player.lerpTargetTransform is null)
        {
            ChangeLerpTargetTransform(player.lerpTargetTransform, look, player.startOffset, -1f, false);
            return;
        }
        StopRideExit();
        float reach = 0f;
        foreach (var snap in ride.timingSnaps)
            if (snap.IsAlive()) reach = MathF.Max(reach, Vector3.Distance(snap.Transform.Position, body.Position));
        _rideExitView ??= new SceneObject("Ride Exit View", Transform).Transform;
        _rideExitView.SetPositionAndRotation(_camParemt.Position, _camParemt.Rotation);
        lerpTargetTransform = _rideExitView;
        _target = look;
        isRotFixed = true;
        _rideExitCo = StartCoroutine(WatchRideExit(body.Position, reach, player, look));
    }

    private IEnumerator WatchRideExit(Vector3 ride, float reach, PlayerThirdPerson player, Transform look)
    {
        float t0 = Time.GameTime;
        while (Time.GameTime - t0 < RideExitMaxSeconds && player.IsAlive() && look.IsAlive() && player.lerpTargetTransform.IsAlive())
        {
            var view = _rideExitView!;
            var ahead = player.charScript?.charControlTiming?.forwardVec is { } f ? Mathx.Normalized(f with { Y = 0f }) : Vector3.UnitZ;
            if (ahead == Vector3.Zero) ahead = Vector3.UnitZ;
            var follow = player.lerpTargetTransform!.Position;
            // Keep beside the runner at no more than its own camera's distance: the view moves on with
            // a runner that runs on, on its side of the track, so the way back is a short sideways move.
            float keep = MathF.Max(1f, Vector3.Dot(look.Position - follow, ahead));
            float behind = Vector3.Dot(look.Position - view.Position, ahead);
            if (behind > keep) view.Position += ahead * (behind - keep);
            var to = look.Position - view.Position;
            if (to.LengthSquared() > 1e-6f) view.Rotation = Mathx.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
            // Clear once the runner's follow point is past the ride's far reach.
            if (Vector3.Dot(follow - ride, ahead) > reach) break;
            yield return null;
        }
        _rideExitCo = null;
        if (player.IsAlive()) ChangeLerpTargetTransform(player.lerpTargetTransform, look, player.startOffset, -1f, false);
    }

    private void StopRideExit()
    {
        if (_rideExitCo is null) return;
        StopCoroutine(_rideExitCo);
        _rideExitCo = null;
    }

    protected override void FixedUpdate()
    {
        if (_camParemt is null || _camParemt.IsDestroyed) return;
        var dt = Time.DeltaTime;
        if (lerpTargetTransform is { IsDestroyed: false } follow && _target is { IsDestroyed: false } look)
        {
            var t = Mathx.Clamp01(dt * _followSpeed * 0.5f);
            if (isRotFixed)
            {
                _camParemt.Position = Vector3.Lerp(_camParemt.Position, follow.Position, t);
                _camParemt.Rotation = Quaternion.Slerp(_camParemt.Rotation, follow.Rotation, t);
                // The preset's own rotation is the view: the look anchor eases back to straight ahead.
                if (_camAnchor is { IsDestroyed: false } anchor) anchor.LocalRotation = Quaternion.Slerp(anchor.LocalRotation, Quaternion.Identity, t);
            }
            else
            {
                var pivot = _camAnchor2!;
                var desired = look.Position + pivot.Right * FinalOffset.X + pivot.Up * FinalOffset.Y + pivot.Forward * FinalOffset.Z;
                pivot.Position = look.Position;
                _camParemt.Position = Vector3.Lerp(_camParemt.Position, desired, t);
                var fe = follow.EulerAngles;
                var pe = pivot.EulerAngles;
                var r = Mathx.Euler(Mathx.WrapAngle360(fe.X), Mathx.WrapAngle360(fe.Y) + Mathx.WrapAngle360(pe.Y), Mathx.WrapAngle360(fe.Z));
                _camParemt.Rotation = Quaternion.Slerp(_camParemt.Rotation, r, t);
                pivot.EulerAngles = new Vector3(0f, offsetY, 0f);
                if (_camAnchor is { IsDestroyed: false } anchor) anchor.LookAt(look.Position, Vector3.UnitY);
            }
        }
        if (isOverridingRot) _camParemt.EulerAngles = overrideRot;
    }
}
