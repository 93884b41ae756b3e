/*
 * Runs a lift ride as one cycle of two legs that share the same code. OnGainControl calls Move for
 * the climb. When that leg ends, Arrived waits, sets isGettingDown and calls Move again for the
 * descent, whose arrival ends the ride. GoDown is the other way into the descent. CustomStart has
 * to run first, because it records the start position and full travel that the descent relies on.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The level-end lift: once it catches a runner it lifts it to its top point, lighting gauge marks on
/// the way up; at the top a cup grows and the coin bonus is paid; then it carries the runner back
/// down, shakes the camera on arrival and, after a pause, the runner wins and is released. Coins,
/// haptics and the shake are the player's only: a bot riding a lift pays and shakes nothing.
/// </summary>
public class LevelEndVehicle : TimingVehicle
{
    public Transform? cupTransform;
    public float cupLastLocalScaleMultiplier = 1.5f;
    public float cupScaleDuration = 1.5f;
    public AnimationCurve? cupScaleCurve;
    public Transform? gostergeTransform;
    public List<Transform> compareTransforms = new();
    public Transform? levelEndTriggerRotateT;
    public Transform? levelEndTriggerCarkT;
    public float endAngleWholeThing;
    public Vector3 endEulerCark;
    public float rotateDuration = 5f;
    public float rotateEndDelay = 1f;
    public float rotateStartDelay = 1f;
    public bool isRotateAnimCurve;
    public AnimationCurve? rotateCurve;
    public Ease rotateEase = Ease.Linear;
    /// <summary>
    /// The top of the ride in the parent's local space, the same space as startingPos; Move
    /// converts both to world space.
    /// </summary>
    public Vector3 localLastPos;
    public float getUpMoveDuration = 5f;
    public float getUpStartMoveDelay = 1f;
    public float getUpEndMoveDelay = 1f;
    public bool isGetUpAnimCurve;
    public AnimationCurve? getUpAnimCurve;
    public Ease getUpEase = Ease.Linear;
    public float getDownMoveDuration = 5f;
    public float getDownStartMoveDelay = 1f;
    public float getDownEndMoveDelay = 1f;
    public bool isGetDownAnimCurve;
    public AnimationCurve? getDownAnimCurve;
    public Ease getDownEase = Ease.Linear;
    public Vector3 startingPos;
    public float moveVecMagnitude;
    public bool isGettingDown;
    /// <summary>
    /// Index of the next mark to light, which is also how many have had their turn.
    /// </summary>
    public int currentGostergeIndex;
    public Vector3 cupFirstScale, cupLastScale;
    public Tween rotateTweenWhole, rotateTweenCark, moveTween;
    public CameraShakeInstance? shakeInstance;

    /// <summary>Times the coin bonus was paid by this lift (the ride's own count, for the run report and tests).</summary>
    public int coinBonusesPaid { get; private set; }

    private Transform? Body => vehicleRb?.Transform;

    public override void CustomStart()
    {
        if (cupTransform is not null)
        {
            cupFirstScale = cupTransform.LocalScale;
            // With the default multiplier of 1.5, a cup at scale 2 ends at 3.
            cupLastScale = cupFirstScale * cupLastLocalScaleMultiplier;
        }
        startingPos = Body?.LocalPosition ?? Vector3.Zero;
        // The full travel, kept as the yardstick for scaling the descent's duration.
        moveVecMagnitude = Vector3.Distance(startingPos, localLastPos);
        foreach (var mark in compareTransforms) Light(mark, false);
    }

    public virtual void OnMoveStart() { }
    public virtual void OnMoveComplete() { }

    public override void OnGainControl()
    {
        base.OnGainControl();
        if (currentCharScript is { } rider)
        {
            // Collecting stays off for the climb and comes back when the descent is set up, in
            // GoDown or Arrived.
            if (rider.charControlTiming is { } control) control.isConstraintActive = false;
            rider.canCollectCollectible = false;
        }
        Move();
    }

    /// <summary>Cuts the lift short and starts the descent after the top pause.</summary>
    public void GoDown()
    {
        // Once the descent has begun there is nothing to cut short, and a restart would only delay
        // it.
        if (isGettingDown) return;
        moveTween.Kill();
        OnMoveComplete();
        Tweens.DelayedCall(getUpEndMoveDelay, () =>
        {
            if (IsDestroyed) return;
            // The flag must be set before Move, which reads it to choose target, delay, duration
            // and ease.
            isGettingDown = true;
            if (currentCharScript is { } rider) rider.canCollectCollectible = true;
            Move();
        }, ignoreTimeScale: true);
    }

    public void Move()
    {
        if (vehicleRb is null || Body is not { } body) return;
        OnMoveStart();
        // Copied to a local so the callbacks below keep the leg they were made for, even after
        // isGettingDown changes.
        bool down = isGettingDown;
        var target = down ? startingPos : localLastPos;
        float delay = down ? getDownStartMoveDelay : getUpStartMoveDelay;
        float endPause = down ? getDownEndMoveDelay : getUpEndMoveDelay;
        // The descent's time shrinks with the distance left, so a lift cut short keeps the same
        // average speed. With 5 seconds for a travel of 10, a lift stopped 4 above its start comes
        // down in 2 seconds. Zero travel gives zero duration instead of a division by zero.
        float duration = down
            ? getDownMoveDuration * (moveVecMagnitude > 0f ? Vector3.Distance(body.LocalPosition, startingPos) / moveVecMagnitude : 0f)
            : getUpMoveDuration;
        // The targets are local but the rigidbody tween is given a world position; without a
        // parent the two are the same.
        var world = body.Parent is { } parent ? Vector3.Transform(target, parent.LocalToWorldMatrix) : target;
        moveTween.Kill();
        moveTween = vehicleRb.TweenMove(world, duration).SetDelay(delay).SetUpdate(UpdateKind.Physics);
        // A curve is used only when its flag is on and the curve is set; otherwise the leg falls
        // back to its plain ease.
        if (down ? isGetDownAnimCurve && getDownAnimCurve is not null : isGetUpAnimCurve && getUpAnimCurve is not null)
            moveTween.SetEase(down ? getDownAnimCurve! : getUpAnimCurve!);
        else moveTween.SetEase(down ? getDownEase : getUpEase);
        moveTween.OnUpdate(() =>
        {
            UpdateFollowingTransform();
            if (!down) LightPassedMark();
        });
        moveTween.OnComplete(() => Arrived(down, endPause));
    }

    /// <summary>At most one mark lights per update, in list order, and only on the way up.</summary>
    public void LightPassedMark()
    {
        if (isGettingDown || currentGostergeIndex >= compareTransforms.Count) return;
        var indicator = gostergeTransform ?? Body;
        var mark = compareTransforms[currentGostergeIndex];
        // The comparison is strict, so a mark level with the indicator waits. With marks at 2, 4
        // and 6 and the indicator at 5, one update lights the first, the next lights the second,
        // and the third waits.
        if (indicator is null || indicator.Position.Y <= mark.Position.Y) return;
        if (!isCharBot) RideFeedback.LightHaptic();
        Light(mark, true);
        currentGostergeIndex++;
    }

    private void Arrived(bool down, float endPause)
    {
        // The lift may be destroyed while a tween or pause is pending, so this is checked here and
        // again after the pause.
        if (IsDestroyed) return;
        OnMoveComplete();
        if (down && !isCharBot && TimingGameControl.I is { } t)
            shakeInstance = RideFeedback.Shaker?.ShakeOnce(t.plugShakeMagnitude, t.plugRoughness, t.plugFadeInTime, t.plugFadeOutTime);
        Tweens.DelayedCall(endPause, () =>
        {
            if (IsDestroyed) return;
            var rider = currentCharScript;
            if (down)
            {
                // Cleared before control is released, so the next Move would be a climb again.
                isGettingDown = false;
                rider?.Win();
                ChangeControl(false, currentSnap, rider);
                return;
            }
            if (cupTransform is not null)
            {
                var cup = cupTransform.TweenScale(cupLastScale, cupScaleDuration);
                if (cupScaleCurve is not null) cup.SetEase(cupScaleCurve);
            }
            if (!isCharBot)
            {
                LevelManager.currentLevel?.playerThirdPerson?.IncreaseCoin(TimingGameControl.Current.bumpCupCoinGainCount);
                coinBonusesPaid++;
            }
            isGettingDown = true;
            if (rider is not null) rider.canCollectCollectible = true;
            Move();
        }, ignoreTimeScale: true);
    }

    public void LevelEndTriggerRotate(bool isLeft)
    {
        // Turning right mirrors turning left: an end angle of 90 becomes -90 for both the whole
        // body and the wheel.
        float sign = isLeft ? 1f : -1f;
        if (levelEndTriggerRotateT is { } whole)
        {
            // LocalAxisAdd turns by this amount from the current rotation, and SetAutoKill(false)
            // keeps the finished tween usable through its field.
            rotateTweenWhole = whole.TweenLocalRotate(Vector3.UnitY * endAngleWholeThing * sign, rotateDuration, RotateMode.LocalAxisAdd)
                .SetDelay(rotateStartDelay).SetUpdate(UpdateKind.Physics).SetAutoKill(false);
            EaseRotation(rotateTweenWhole);
        }
        if (levelEndTriggerCarkT is { } wheel)
        {
            rotateTweenCark = wheel.TweenLocalRotate(endEulerCark * sign, rotateDuration, RotateMode.LocalAxisAdd)
                .SetDelay(rotateStartDelay).SetUpdate(UpdateKind.Physics).SetAutoKill(false);
            EaseRotation(rotateTweenCark);
        }
    }

    private void EaseRotation(Tween t)
    {
        if (isRotateAnimCurve && rotateCurve is not null) t.SetEase(rotateCurve);
        else t.SetEase(rotateEase);
    }

    private static void Light(Transform mark, bool on)
    {
        // The lit look is the mark's first child; a mark without children shows no change but
        // still takes its turn in the order.
        if (mark.ChildCount > 0) mark.GetChild(0).SceneObject.SetActive(on);
    }
}
