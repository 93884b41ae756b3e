using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// An obstacle that turns: back and forth by ±<see cref="angleRotatedEachTour"/> about its start
/// attitude when rewinding, else on by 180° per tour in one sense; optionally an effect at the end of
/// the turns of one sense.
/// </summary>
public class RotatingObject : StaticObject
{
    public Rigidbody? rigidbodyToRotate;
    public float rotateDurationEachTour = 5f;
    public float rotateDelayEachTour;
    public RotateMode rotateMode = RotateMode.FastBeyond360;
    public bool useEndQuaternion;
    public Vector3 endEuler;
    public Vector3 axisToRotateAround = Vector3.UnitY;
    public bool isAnimCurve;
    public AnimationCurve? rotateCurve;
    public Ease rotateEase = Ease.Linear;
    /// <summary>The first turn goes in the negative sense.</summary>
    public bool startRotateClockwise = true;
    public bool shouldRewindEachTour;
    public float angleRotatedEachTour = 60f;
    public bool shouldDelayStartRandomly;
    public Vector2 minMaxStartingDelayAddition;
    public float startDelay = 1f;
    public bool shouldSpawnParticle;
    public ObjectType particleObjectType = ObjectType.PlugIn;
    public Transform? transformToSpawnParticle;
    public bool shouldInvertParticleSpawnLoop = true;
    /// <summary>+1 or −1: the sense of the next turn.</summary>
    public float currentRotateModifier = 1f;
    public bool isFirstTour = true;
    public Tween rotateTween;

    // Where the last turn ends: the body's attitude when it completes (the body itself may be a
    // physics step behind, which would add up over the tours).
    private Vector3? _turnEnd;

    protected override void Start()
    {
        base.Start();
        Rotate();
    }

    /// <summary>Starts the next turn.</summary>
    public void Rotate() => Rotate(fromRest: false);

    /// <summary>Starts the next turn; <paramref name="fromRest"/> turns from the body's attitude now (it was set from outside).</summary>
    public void Rotate(bool fromRest)
    {
        if (rigidbodyToRotate is not { IsDestroyed: false } body) return;
        if (fromRest) _turnEnd = null;
        var turn = useEndQuaternion ? endEuler
            : RideTurns.EulerOfTurn(axisToRotateAround, shouldRewindEachTour ? angleRotatedEachTour : 180f);
        float delay = rotateDelayEachTour;
        if (isFirstTour)
        {
            delay = FirstDelay(startDelay, shouldDelayStartRandomly, minMaxStartingDelayAddition);
            isFirstTour = false;
        }
        float sense = startRotateClockwise ? -currentRotateModifier : currentRotateModifier;
        var target = sense * turn;
        if (!useEndQuaternion) target += _turnEnd ?? RideTurns.WorldEuler(body);
        _turnEnd = target;
        rotateTween.Kill();
        rotateTween = RideTurns.RotateBody(body, target, rotateDurationEachTour, delay, rotateMode);
        if (isAnimCurve && rotateCurve is not null) rotateTween.SetEase(rotateCurve);
        else rotateTween.SetEase(rotateEase);
        rotateTween.OnComplete(_endOfTurn ??= EndOfTurn);
    }

    // Made once: a turn ends every few seconds.
    [NonSerialized] private Action? _endOfTurn;

    private void EndOfTurn()
    {
        if (IsDestroyed) return;
        if (shouldSpawnParticle && currentRotateModifier == (shouldInvertParticleSpawnLoop ? -1f : 1f))
            ObjectPooler.SpawnFromPool(particleObjectType, (transformToSpawnParticle ?? Transform).Position, Quaternion.Identity, null);
        if (shouldRewindEachTour) currentRotateModifier = -currentRotateModifier;
        Rotate();
    }

    protected override void OnDestroy() => rotateTween.Kill();
}
