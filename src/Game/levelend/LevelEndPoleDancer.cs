/*
 * Runs the ride from a rider taking hold to the rider being let go, as a chain of tweens in which
 * each end starts the next stage. OnGainControl calls MakeItReady, whose marker tween ends in
 * AfterMarker; that shows the place sign and starts the climb (StartMove) and the spin (Rotate)
 * together. The climb lights segments through LightPassedSegment and ends in AtTop, which waits on
 * a delayed call before the win and the release. The stages share segmentCount, read through
 * UsedSegments, and offsetFromStart, so SetSegmentCount belongs before the rider takes hold. Bots
 * take the same path without the player's coins, sounds, haptics and camera work.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// A lane's level-end pole ride: catches its finished runner, climbs its pole while spinning (more
/// segments the better the place), lights segments on the way, grows the cup, pays the player's
/// coins at the top, then the runner wins and is let go onto the top platform.
/// </summary>
public sealed class LevelEndPoleDancer : TimingVehicle
{
    public float cupLastLocalScaleMultiplier = 1.5f;
    public float cupScaleDuration = 1.5f;
    public AnimationCurve? cupScaleCurve;
    public Transform? placeSpawnTransform;
    public Transform? charLookAtT;
    public LaneNumHolder? laneHolder;
    public Transform? gostergeTransform;
    public Transform? markerMoveTransform;
    public Transform? markerRotateTransform;
    public List<Transform> segmentTransforms = new();
    public Transform? levelEndPlatformAndBallParent;
    public Transform? levelEndPlatform;
    public Transform? levelEndBall;
    public float markerMoveDur = 0.6f;
    public AnimationCurve? markerMoveAnimCurve;
    public Collider? collectorCollider;
    public Transform? levelEndTriggerRotateT;
    public float endAngleWholeThing;
    public float rotateDuration = 5f;
    public float rotateStartDelay = 1f;
    public bool isRotateAnimCurve;
    public AnimationCurve? rotateCurve;
    public Ease rotateEase = Ease.Linear;
    /// <summary>
    /// Delays the climb and the spin alike, so both begin at the same moment.
    /// </summary>
    public float poleMoveStartDelay = 1f;
    /// <summary>
    /// Wait between reaching the top and letting the rider go. The spin outlasts the climb by one
    /// moveDurationPerSegment, so a wait shorter than that releases the rider while the pole still
    /// turns; the defaults give 1 s against 0.8 s.
    /// </summary>
    public float poleMoveEndDelay = 1f;
    /// <summary>
    /// The climb takes this times the used segments less one, the spin this times all of them: 4
    /// segments at 0.8 s give 2.4 s up and 3.2 s of turning.
    /// </summary>
    public float moveDurationPerSegment = 0.8f;
    public bool poleMoveIsAnimCurve = true;
    public AnimationCurve? poleMoveAnimCurve;
    public Ease poleMoveEase = Ease.OutQuad;
    public RotateMode poleRotateMode = RotateMode.LocalAxisAdd;
    public float rotateAnglePerSegment = 90f;
    public bool poleRotateIsAnimCurve;
    public AnimationCurve? poleRotateCurve;
    public Ease poleRotateEase = Ease.Linear;
    /// <summary>
    /// Whole turn of the spin in degrees about Y, handed to the tween as one rotation;
    /// TopShotOffset also reads it to work out the turn still to come.
    /// </summary>
    public Vector3 lastEuler;
    public Tween poleMoveTween, poleRotateTween;
    /// <summary>
    /// Index of the next segment to light, which is also how many have been lit so far.
    /// </summary>
    public int currentGostergeIndex;
    public Vector3 cupFirstScale, cupLastScale;
    public Tween rotateTweenWhole;
    public int segmentCount = 4;
    /// <summary>
    /// Height the body climbs. It is measured from the top used segment whenever there are
    /// segments, so this starting value only counts when the list is empty.
    /// </summary>
    public float offsetFromStart = 3f;
    public bool isActivated;
    /// <summary>The climb's start and end height and when it completed; read by tests and the screenshot stage.</summary>
    public float climbStartY, climbEndY;
    public bool climbDone;

    private Tween _markerMove, _markerSpin, _cupTween;

    /// <summary>
    /// Puts the ride in its waiting state: segments dark, platform hidden, collector off. The cup's
    /// scale is read here, before any tween changes it.
    /// </summary>
    public override void CustomStart()
    {
        if (levelEndBall is not null)
        {
            cupFirstScale = levelEndBall.LocalScale;
            cupLastScale = cupFirstScale * cupLastLocalScaleMultiplier;
        }
        // Six segments' worth of turn, 540 degrees at 90 each, holds until SetSegmentCount
        // replaces it.
        lastEuler = Vector3.UnitY * (rotateAnglePerSegment * 6f);
        levelEndPlatform?.SceneObject.SetActive(false);
        foreach (var s in segmentTransforms) Light(s, false);
        if (collectorCollider is not null) collectorCollider.Enabled = false;
    }

    /// <summary>
    /// Once the ride is controlling a rider, the segments and cup stay as they are, but
    /// UsedSegments and lastEuler still follow the new count; a climb under way would then light by
    /// a different number than it was timed for.
    /// </summary>
    public void SetSegmentCount(int newSegmentCount)
    {
        segmentCount = newSegmentCount;
        lastEuler = Vector3.UnitY * (rotateAnglePerSegment * segmentCount);
        // The pole shows its height for the place as soon as the place is known.
        if (!isControlling) SetVehicleProps();
    }

    public int GetSegmentTransformsListCount() => segmentTransforms.Count;

    /// <summary>
    /// Keeps the count within the list: with 6 segments, 9 becomes 6 and 0 becomes 1. An empty list
    /// still gives 1, so callers must check the list before indexing with it.
    /// </summary>
    private int UsedSegments => Math.Clamp(segmentCount, 1, Math.Max(1, segmentTransforms.Count));

    /// <summary>
    /// The lit look is the segment's first child; a segment without children is passed over.
    /// </summary>
    private static void Light(Transform segment, bool on)
    {
        if (segment.ChildCount > 0) segment.GetChild(0).SceneObject.SetActive(on);
    }

    public override void OnHeadSnap(TimingCharacterScript tempCharScript, ConfigurableJoint? headJoint)
    {
        base.OnHeadSnap(tempCharScript, headJoint);
        if (!tempCharScript.isBot) SoundManager.I?.Play("levelEndSound");
    }

    public override void OnGainControl()
    {
        base.OnGainControl();
        var rider = currentCharScript;
        if (rider is null) return;
        if (!rider.isBot) isActivated = true;
        // The ride's own collector takes over during the climb, so the one the rider carried is
        // removed.
        if (rider.GetComponentInChildren<CollectCollectible>(includeInactive: true) is { } own) Destroy(own);
        if (rider.charControlTiming is { } control) control.isConstraintActive = false;
        // Coins stay out of reach while the marker moves; StartMove allows them again.
        rider.canCollectCollectible = false;
        MakeItReady();
    }

    /// <summary>
    /// Shows the segments this climb uses (the bottom ones, so a better place climbs higher), puts the
    /// cup and platform on the top used segment and raises the marker; the climb follows.
    /// </summary>
    public void SetVehicleProps()
    {
        int s = UsedSegments;
        // The list must run from bottom to top: with 4 used of 6, indexes 0 to 3 show and 4 and 5
        // are hidden.
        for (int i = 0; i < segmentTransforms.Count; i++) segmentTransforms[i].SceneObject.SetActive(i < s);
        if (segmentTransforms.Count == 0 || vehicleRb is null) return;
        var top = segmentTransforms[s - 1];
        if (levelEndPlatformAndBallParent is not null)
            levelEndPlatformAndBallParent.Position = new Vector3(levelEndPlatformAndBallParent.Position.X, top.Position.Y, levelEndPlatformAndBallParent.Position.Z);
        // Measured from the body's present height, so the climb ends with the body level with the
        // top used segment.
        offsetFromStart = top.Position.Y - vehicleRb.Transform.Position.Y;
    }

    public void MakeItReady()
    {
        int n = segmentTransforms.Count, s = UsedSegments;
        SetVehicleProps();
        if (markerRotateTransform is not null)
        {
            // Turns the marker back one step for each unused segment: with 6 segments, 4 used and
            // 90 degrees each, by 180. The spin below is a full turn, so it ends at this same
            // angle.
            markerRotateTransform.LocalRotation *= Mathx.AngleAxis(-rotateAnglePerSegment * (n - s), Vector3.UnitY);
            _markerSpin = markerRotateTransform.TweenLocalRotate(new Vector3(0f, -360f, 0f), markerMoveDur, RotateMode.LocalAxisAdd);
        }
        if (markerMoveTransform is not null)
        {
            // Rises one local unit for each used segment above the first, so 4 segments raise it
            // by 3.
            _markerMove = markerMoveTransform.TweenLocalMove(markerMoveTransform.LocalPosition + Vector3.UnitY * (s - 1), markerMoveDur);
            if (markerMoveAnimCurve is not null) _markerMove.SetEase(markerMoveAnimCurve);
            // The climb hangs on this callback alone; without a marker to move, it starts at once.
            _markerMove.OnComplete(AfterMarker);
        }
        else AfterMarker();
    }

    private void AfterMarker()
    {
        // The callback may arrive after the ride is gone.
        if (IsDestroyed) return;
        // Measured again so that the climb matches where the body and segment stand now, after the
        // marker's move.
        if (segmentTransforms.Count > 0 && vehicleRb is not null)
            offsetFromStart = segmentTransforms[UsedSegments - 1].Position.Y - vehicleRb.Transform.Position.Y;
        // A missing rider is shown as third; with a level count of 0 no sign appears.
        if (LevelManager.LevelCount != 0) ActivatePlaceObjects(currentCharScript?.finishPlace ?? 3);
        StartMove();
        Rotate();
    }

    public void ActivatePlaceObjects(int finishPlace)
    {
        var template = PlaceSign(finishPlace);
        if (template is null || placeSpawnTransform is null) return;
        // Maps places to slots as PlaceSign does: 1 to 0, 2 to 1, and any other place to 2.
        int i = finishPlace is 1 or 2 ? finishPlace - 1 : 2;
        // The prepared copy is used only if it still exists, is still hidden, came from the
        // template now in force and still hangs under the spawn point; otherwise a new one is
        // built below.
        if (_signs[i] is { IsDestroyed: false, ActiveSelf: false } sign && ReferenceEquals(_signsFrom[i], template) && sign.Transform.Parent == placeSpawnTransform)
        {
            // Emptying the slot means a prepared copy is handed out once; a later call for that
            // place builds its own.
            _signs[i] = null;
            sign.Transform.SetPositionAndRotation(placeSpawnTransform.Position, placeSpawnTransform.Rotation);
            sign.SetActive(true);
            return;
        }
        Templates.Instantiate(template, placeSpawnTransform.Position, placeSpawnTransform.Rotation, placeSpawnTransform);
    }

    private static SceneObject? PlaceSign(int finishPlace)
    {
        var tuning = TimingGameControl.I;
        return finishPlace switch { 1 => tuning?.firstPlaceObject, 2 => tuning?.secondPlaceObject, _ => tuning?.thirdPlaceObject };
    }

    // A switched-off copy of each place's sign where it shows, made with the level: a finish shows one instead of building it.
    [NonSerialized] private readonly SceneObject?[] _signs = new SceneObject?[3], _signsFrom = new SceneObject?[3];

    protected override void Start()
    {
        base.Start();
        PrepareSigns();
    }

    private void PrepareSigns()
    {
        if (placeSpawnTransform is null) return;
        for (int place = 1; place <= 3; place++)
        {
            // A place without a template leaves its slot empty, and ActivatePlaceObjects then
            // falls back to building the sign.
            if (PlaceSign(place) is not { } template) continue;
            _signs[place - 1] = Templates.InstantiateInactive(template, placeSpawnTransform);
            _signsFrom[place - 1] = template;
        }
    }

    public void StartMove()
    {
        if (vehicleRb is null) return;
        var rider = currentCharScript;
        if (rider is not null) rider.canCollectCollectible = true;
        // The collector needs both this and the rider's canCollectCollectible, since Collect turns
        // away a rider without it.
        if (collectorCollider is not null) collectorCollider.Enabled = true;
        int s = UsedSegments;
        climbStartY = vehicleRb.Transform.Position.Y;
        climbEndY = climbStartY + offsetFromStart;
        poleMoveTween.Kill();
        // Moves the body on physics steps. Auto-kill is off, so the tween is kept after it ends
        // until a restart or OnDestroy kills it.
        poleMoveTween = vehicleRb.TweenMove(vehicleRb.Transform.Position + Vector3.UnitY * offsetFromStart, moveDurationPerSegment * (s - 1))
            .SetDelay(poleMoveStartDelay).SetUpdate(UpdateKind.Physics).SetAutoKill(false);
        if (poleMoveIsAnimCurve && poleMoveAnimCurve is not null) poleMoveTween.SetEase(poleMoveAnimCurve);
        else poleMoveTween.SetEase(poleMoveEase);
        poleMoveTween.OnUpdate(LightPassedSegment).OnComplete(AtTop);
    }

    // At most one segment lights per update, counted over the segments this climb uses.
    private void LightPassedSegment()
    {
        // Comes before the early returns, so it goes on each update even when all segments are
        // lit.
        UpdateFollowingTransform();
        int s = UsedSegments;
        if (currentGostergeIndex >= s || currentGostergeIndex >= segmentTransforms.Count) return;
        // Without gostergeTransform, the body's own height decides what has been passed.
        var indicator = gostergeTransform ?? vehicleRb?.Transform;
        if (indicator is null) return;
        var segment = segmentTransforms[currentGostergeIndex];
        // Level with the segment does not yet count as passed.
        if (indicator.Position.Y <= segment.Position.Y) return;
        if (!isCharBot) RideFeedback.LightHaptic();
        Light(segment, true);
        currentGostergeIndex++;
    }

    private void AtTop()
    {
        climbDone = true;
        // Kept in a local so the delayed call below deals with this same rider, whatever
        // currentCharScript holds by then.
        var rider = currentCharScript;
        bool player = rider is { isBot: false };
        if (player)
        {
            RideFeedback.PlugShake();
            LevelManager.currentLevel?.playerThirdPerson?.IncreaseCoin(TimingGameControl.Current.bumpCupCoinGainCount);
        }
        // Must be showing before the delayed call lets go of the rider, who is set down on it.
        levelEndPlatform?.SceneObject.SetActive(true);
        if (collectorCollider is not null) collectorCollider.Enabled = false;
        if (levelEndBall is not null)
        {
            _cupTween.Kill();
            _cupTween = levelEndBall.TweenScale(cupLastScale, cupScaleDuration);
            if (cupScaleCurve is not null) _cupTween.SetEase(cupScaleCurve);
        }
        if (player && currentLevel?._currentPlayerTriggerLevelEnd is { } finish && finish.secondLerpTargetT is { } second)
        {
            // The top shot looks at where this rider ended up: its pole, at the top of the segments it climbed.
            if (vehicleRb is not null) second.Position = new Vector3(vehicleRb.Transform.Position.X, climbEndY, vehicleRb.Transform.Position.Z);
            CameraManager.I?.ChangeLerpTargetTransformTargetY(second, second, TopShotOffset(finish.secondCameraOffset), second, vehicleRb?.Transform ?? Transform, finish.secondCamTransSpeed, 1f);
        }
        // UtilityRoutines runs the delay, not this ride, so the callback has to check for itself
        // that the ride still exists.
        UtilityRoutines.Instance.DelayedCall(poleMoveEndDelay, () =>
        {
            if (IsDestroyed || rider is null) return;
            if (player && placeSpawnTransform is not null)
                ObjectPooler.SpawnFromPool(ObjectType.LevelEndUnplug, placeSpawnTransform.Position, placeSpawnTransform.Rotation, placeSpawnTransform);
            rider.Win();
            // Set down at rest on the top platform: the spin must not throw the winner off it.
            rider.SetRagdollVelocityZero();
            ChangeControl(false, currentSnap, rider);
            rider.canCollectCollectible = false;
        });
    }

    /// <summary>Widest the top shot turns round the pole to face the rider (degrees from straight ahead).</summary>
    private const float TopShotMaxTurn = 70f;

    /// <summary>
    /// The top shot's offset turned round the pole to the side where the rider will stand once the
    /// spin has ended, so the pole and the cup are not between the camera and the winner.
    /// </summary>
    private Vector3 TopShotOffset(Vector3 offset)
    {
        if (vehicleRb is null || currentSnap?.jointTransform is not { } joint) return offset;
        // Share of the spin not yet done, in degrees: at 0.75 elapsed of a 360 degree turn, 90 are
        // left. This takes the spin as even, as the default linear ease makes it.
        var spinLeft = (1f - poleRotateTween.ElapsedPercentage()) * lastEuler.Y;
        // A spin that is no longer active has no turn left to add.
        if (!poleRotateTween.IsActive) spinLeft = 0f;
        var fromAxis = joint.Position - vehicleRb.Transform.Position;
        fromAxis = Vector3.Transform(fromAxis, Mathx.AngleAxis(spinLeft, Vector3.UnitY));
        var local = Transform.InverseTransformDirection(fromAxis);
        // A joint on the pole's axis points to no side, so the given offset stands.
        if (local.X * local.X + local.Z * local.Z < 1e-6f) return offset;
        // 0 straight toward the camera's usual side (−Z), positive to the right.
        float side = MathF.Atan2(local.X, -local.Z) * 180f / MathF.PI;
        // Only the direction changes; distance and height are kept. An offset of (0, 3, -10) with
        // the rider at 90 degrees is held to 70 and becomes about (9.4, 3, -3.4).
        float turn = Math.Clamp(side, -TopShotMaxTurn, TopShotMaxTurn) * MathF.PI / 180f;
        float reach = MathF.Sqrt(offset.X * offset.X + offset.Z * offset.Z);
        return new Vector3(MathF.Sin(turn) * reach, offset.Y, -MathF.Cos(turn) * reach);
    }

    public void Rotate()
    {
        if (vehicleRb is null) return;
        poleRotateTween.Kill();
        // Same delay as the climb but one segment's time longer, so the pole is still turning when
        // AtTop runs.
        poleRotateTween = vehicleRb.TweenRotate(lastEuler, moveDurationPerSegment * UsedSegments, poleRotateMode)
            .SetDelay(poleMoveStartDelay).SetUpdate(UpdateKind.Physics).SetAutoKill(false);
        if (poleRotateIsAnimCurve && poleRotateCurve is not null) poleRotateTween.SetEase(poleRotateCurve);
        else poleRotateTween.SetEase(poleRotateEase);
    }

    public void LevelEndTriggerRotate(bool isLeft)
    {
        if (levelEndTriggerRotateT is null) return;
        // Left turns by the positive angle and right by the negative, added to the present
        // rotation.
        var turn = Vector3.UnitY * (isLeft ? endAngleWholeThing : -endAngleWholeThing);
        rotateTweenWhole.Kill();
        rotateTweenWhole = levelEndTriggerRotateT.TweenLocalRotate(turn, rotateDuration, RotateMode.LocalAxisAdd)
            .SetDelay(rotateStartDelay).SetUpdate(UpdateKind.Physics);
        if (isRotateAnimCurve && rotateCurve is not null) rotateTweenWhole.SetEase(rotateCurve);
        else rotateTweenWhole.SetEase(rotateEase);
    }

    protected override void OnDestroy()
    {
        // Stops the tweens before the base teardown, so none goes on moving these transforms or
        // calls back into a destroyed ride.
        poleMoveTween.Kill(); poleRotateTween.Kill(); rotateTweenWhole.Kill();
        _markerMove.Kill(); _markerSpin.Kill(); _cupTween.Kill();
        base.OnDestroy();
    }
}
