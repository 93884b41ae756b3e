using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Plays the game with the player's one finger: taps start, holds to run and lets go while something
/// moving is about to cross the lane just ahead, takes the normal claim on the end screens and goes
/// on. It sees what a player sees: the bodies ahead on its lane and how they move. Before a ride on
/// its lane it stops short of the gap and goes when a free snap point, coming round at the speed it
/// is seen to move, will meet the runner's head as it arrives.
/// </summary>
public sealed class Autopilot : Behaviour, IFingerOverride
{
    /// <summary>Set by the host before boot; the game scene then adds an autopilot.</summary>
    public static bool IsOn;

    /// <summary>How far ahead (m) and how wide (m either side) the lane is watched.</summary>
    public float lookAhead = 3.2f, corridor = 1.1f;
    /// <summary>Seconds an end screen is shown before its button is taken.</summary>
    public float endScreenDelay = 1.2f;

    private bool _held;
    private Vector2 _at;
    private float _endTimer, _startTimer;
    private readonly Collider[] _near = new Collider[64];
    private readonly Dictionary<Rigidbody, Vector3> _lastSeen = new();
    private readonly Dictionary<Rigidbody, Vector3> _seen = new();

    public bool IsHolding => _held;

    /// <summary>How far before the catch point (m) the runner starts judging a ride, and how close it dares to stand.</summary>
    public float rideWindow = 1.45f, standOff = 0.05f;
    /// <summary>How close (m) a snap point must come to the catch point when the head gets there.</summary>
    public float meetTolerance = 0.4f;
    /// <summary>Levels finished while the autopilot played, with the player's place.</summary>
    public readonly List<(int level, string result, int place)> Finished = new();

    private LevelScript? _level;
    private TimingVehicle[] _rides = [];
    private readonly HashSet<TimingVehicle> _used = new();
    private TimingVehicle? _committed;
    private readonly Dictionary<TimingSnap, Vector3> _snapLast = new();
    private readonly Dictionary<TimingSnap, Vector3> _snapVelocity = new();

    protected override void OnEnable() => RunEvents.LevelFinished += OnLevelFinished;
    protected override void OnDisable() => RunEvents.LevelFinished -= OnLevelFinished;
    private void OnLevelFinished(LevelOutcome o) => Finished.Add((o.Level, o.Result, o.Place));

    protected override void Awake() => Engine.Current.Input.FingerOverride = this;

    protected override void OnDestroy()
    {
        if (Engine.HasCurrent && Engine.Current.Input.FingerOverride == this) Engine.Current.Input.FingerOverride = null;
    }

    public bool? Pointer(out Vector2 position)
    {
        position = _at;
        return _held;
    }

    protected override void Update()
    {
        var gm = Singleton<GameManager>.I;
        var ui = UIManager.Instance;
        _at = Screen.GameView.Centre;
        if (gm is null || ui is null) { _held = false; return; }
        switch (ui.LastShownState)
        {
            case UIManager.UIState.BeforeGame:
                _endTimer = 0f;
                // A tap (down one frame, up the next) is the start press.
                if (_held) { _held = false; break; }
                if (gm.startable && !GameManager.isInCountdown && (_startTimer += Time.DeltaTime) > 0.5f) { _held = true; _startTimer = 0f; }
                break;
            case UIManager.UIState.Ingame:
                _held = GameManager.isInCountdown || (GameManager.CanPlay && ShouldGo());
                break;
            case UIManager.UIState.Win:
            case UIManager.UIState.BotWin:
            case UIManager.UIState.Fail:
            case UIManager.UIState.TrailRewarded:
                _held = false;
                if ((_endTimer += Time.DeltaTime) < endScreenDelay) break;
                _endTimer = float.NegativeInfinity;
                if (ui.LastShownState == UIManager.UIState.Win) gm.ClaimNormal();
                else gm.WinToBeforeFunction();
                break;
            default:
                _held = false;
                break;
        }
    }

    /// <summary>Go unless a ride ahead is not ready to catch, or a moving body is inside the lane corridor just ahead, or coming into it.</summary>
    public bool ShouldGo()
    {
        var player = LevelManager.currentLevel?.playerCharScript;
        var control = player?.charControlTiming;
        if (player is null || control is null) return true;
        WatchRides(LevelManager.currentLevel!);
        if (player.isInVehicle)
        {
            if (player.currentVehicle is TimingVehicle ride) _used.Add(ride);
            _committed = null;
            return true;
        }
        if (!player.didFinish && RideSaysWait(player, control)) return false;
        var at = control.Position;
        var fwd = control.forwardVec;
        if (fwd == Vector3.Zero) fwd = Vector3.UnitZ;
        var centre = at + fwd * (lookAhead * 0.5f) + Vector3.UnitY;
        var n = Physics.OverlapSphereNonAlloc(centre, lookAhead, _near, LayerMask.Everything, QueryTriggerInteraction.Ignore);
        var side = Vector3.Cross(Vector3.UnitY, fwd);
        var dt = MathF.Max(Time.DeltaTime, 1e-4f);
        bool go = true;
        _seen.Clear();
        for (int i = 0; i < n; i++)
        {
            var rb = _near[i].AttachedRigidbody;
            if (rb is null || rb.SceneObject.GetComponentInParent<TimingCharacterScript>(includeInactive: true) is not null) continue;
            // Moved bodies (tweened rides) report no velocity: judge by where they were last frame.
            var now = rb.Position;
            _seen[rb] = now;
            var v = rb.IsKinematic ? (_lastSeen.TryGetValue(rb, out var before) ? (now - before) / dt : Vector3.Zero) : rb.Velocity;
            if (v.LengthSquared() < 0.09f) continue;
            var p = _near[i].ClosestPoint(at + Vector3.UnitY) - at;
            var ahead = Vector3.Dot(p, fwd);
            if (ahead < -0.3f || ahead > lookAhead) continue;
            var lateral = Vector3.Dot(p, side);
            // Where it will be in half a second: inside the corridor now or then means wait.
            var lateralSoon = lateral + Vector3.Dot(v, side) * 0.5f;
            if (MathF.Abs(lateral) < corridor || MathF.Abs(lateralSoon) < corridor || lateral * lateralSoon < 0f) go = false;
        }
        _lastSeen.Clear();
        foreach (var (k, p) in _seen) _lastSeen[k] = p;
        return go;
    }

    /// <summary>Finds the level's rides when a new level starts, and follows how their snap points move.</summary>
    private void WatchRides(LevelScript level)
    {
        if (!ReferenceEquals(level, _level))
        {
            _level = level;
            _rides = level.GetComponentsInChildren<TimingVehicle>(includeInactive: true).Where(r => r is not LevelEndPoleDancer).ToArray();
            _used.Clear();
            _committed = null;
            _snapLast.Clear();
            _snapVelocity.Clear();
        }
        var dt = Time.DeltaTime;
        if (dt <= 0f) return;
        foreach (var ride in _rides)
        {
            if (ride.IsDestroyed) continue;
            foreach (var snap in ride.timingSnaps)
            {
                if (snap.IsDestroyed) continue;
                var now = snap.Transform.Position;
                if (_snapLast.TryGetValue(snap, out var before)) _snapVelocity[snap] = (now - before) / dt;
                _snapLast[snap] = now;
            }
        }
    }

    /// <summary>
    /// Before an unused ride of the player's lane: stand short of its catch point until a free snap
    /// point will be there when the head arrives, then commit and run.
    /// </summary>
    private bool RideSaysWait(TimingCharacterScript player, CharControlTiming control)
    {
        if (player.puppetHeadRb is not { } headRb) return false;
        var head = headRb.Position;
        var laneX = control.Position.X;
        foreach (var ride in _rides)
        {
            if (ride.IsDestroyed || _used.Contains(ride) || ride.vehicleRb is null || ride.timingSnaps.Count == 0) continue;
            if (MathF.Abs(ride.Transform.Position.X - laneX) > 1.2f) continue;
            var catchPoint = CatchPoint(ride, head.Y);
            float catchZ = catchPoint.Z;
            if (head.Z < catchZ - rideWindow || head.Z > catchZ + meetTolerance) continue;
            if (head.Z > catchZ - standOff) { _committed = null; return true; }
            if (ReferenceEquals(_committed, ride)) return false;
            float speed = player.characterThirdPerson is { } rc ? rc.RunSpeed * rc.SpeedMultiplier : 5.5f;
            // The head meets the snap's volume a little before the catch point; starting from rest costs about 0.1 s.
            float runTime = MathF.Max(0f, catchZ - head.Z - 0.3f) / MathF.Max(0.5f, speed) + 0.1f;
            foreach (var snap in ride.timingSnaps)
            {
                if (snap.IsDestroyed || snap.DidSnap || snap is TimingSnapRightWrong { isCorrect: false }) continue;
                if (Vector3.Distance(Predict(ride, snap, runTime), catchPoint) < meetTolerance) { _committed = ride; return false; }
            }
            return true;
        }
        return false;
    }

    /// <summary>The nearest point of the snap points' round to the runner, at head height: where a catch happens.</summary>
    private static Vector3 CatchPoint(TimingVehicle ride, float headY)
    {
        var hub = ride.vehicleRb!.Transform.Position;
        var p = ride.Transform.Position;
        return ride switch
        {
            TimingSwing => new Vector3(p.X, headY, p.Z - RidePieces.SwingArm * MathF.Sin(RidePieces.SwingHalfAngle * Mathx.Deg2Rad)),
            _ => new Vector3(hub.X, headY, hub.Z - MathF.Sqrt(MathF.Max(0f, Radius(ride, hub) * Radius(ride, hub) - (headY - hub.Y) * (headY - hub.Y)))),
        };
    }

    private static float Radius(TimingVehicle ride, Vector3 hub)
    {
        foreach (var s in ride.timingSnaps) if (!s.IsDestroyed) return Vector3.Distance(s.Transform.Position, hub);
        return RidePieces.WheelRadius;
    }

    /// <summary>Where a snap point will be in <paramref name="t"/> seconds: a wheel's keep turning about the hub as they are seen to; others move on as they move now.</summary>
    private Vector3 Predict(TimingVehicle ride, TimingSnap snap, float t)
    {
        var p = snap.Transform.Position;
        var v = _snapVelocity.GetValueOrDefault(snap);
        if (ride is not TimingDonmeDolap) return p + v * t;
        var hub = ride.vehicleRb!.Transform.Position;
        var r = p - hub;
        var axis = Vector3.UnitX;
        // Angular speed about the hub's axis from the seen motion: ω = (r × v)·axis / |r|².
        float omega = Vector3.Dot(Vector3.Cross(r, v), axis) / MathF.Max(1e-4f, r.LengthSquared());
        return hub + Vector3.Transform(r, Mathx.AngleAxis(omega * t * Mathx.Rad2Deg, axis));
    }
}
