using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Plays the game with the player's one finger: taps start, holds to run and lets go while something
/// moving is about to cross the lane just ahead, takes the normal claim on the end screens and goes
/// on. It sees what a player sees: the bodies ahead on its lane and how they move.
/// </summary>
public sealed class Autopilot : Behaviour, IFingerOverride
{
    /// <summary>Set by the host before boot (per engine); the game scene then adds an autopilot.</summary>
    public static bool IsOn { get => s_isOn.Value; set => s_isOn.Value = value; }
    private static readonly EngineLocal<bool> s_isOn = new();

    /// <summary>How far ahead (m) and how wide (m either side) the lane is watched.</summary>
    public float lookAhead = 3.2f, corridor = 1.1f;
    /// <summary>Seconds an end screen is shown before its button is taken.</summary>
    public float endScreenDelay = 1.2f;
    /// <summary>
    /// Seconds between seeing and the finger acting on it: 0 plays sharp, about 0.45 plays like a
    /// casual player (a tool for balancing the bots and the rides against people).
    /// </summary>
    public float reactionTime;

    /// <summary>The reaction time new autopilots of this engine take; the host reads it from TRILANE_AUTOPLAY_REACTION.</summary>
    public static float DefaultReactionTime { get => s_defaultReaction.Value; set => s_defaultReaction.Value = value; }
    private static readonly EngineLocal<float> s_defaultReaction = new();

    private bool _held;
    private Vector2 _at;
    private float _endTimer, _startTimer;
    // Decisions not yet acted on, oldest first: (time seen, go).
    private readonly Queue<(float at, bool go)> _pending = new(128);
    private bool _acted, _decided;
    private readonly Collider[] _near = new Collider[64];
    // Where each moving body was this frame and the last; swapped, not copied.
    private Dictionary<Rigidbody, Vector3> _lastSeen = new(), _seen = new();
    private readonly RideTiming _rides = new();

    public bool IsHolding => _held;

    protected override void Awake()
    {
        reactionTime = DefaultReactionTime;
        Engine.Current.Input.FingerOverride = this;
    }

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
        // Where a thumb rests: low on the screen, clear of the runner and the screens' buttons.
        var view = Screen.GameView;
        _at = new Vector2(view.X + view.Width * 0.5f, view.Y + view.Height * 0.78f);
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
                _held = GameManager.isInCountdown || (GameManager.CanPlay && React(ShouldGo()));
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

    private bool React(bool go)
    {
        if (reactionTime <= 0f) return _acted = go;
        var now = Time.GameTime;
        if (go != _decided && _pending.Count < 120) { _pending.Enqueue((now, go)); _decided = go; }
        while (_pending.Count > 0 && _pending.Peek().at <= now - reactionTime) _acted = _pending.Dequeue().go;
        return _acted;
    }

    /// <summary>Go unless a moving body is inside the lane corridor just ahead, or coming into it.</summary>
    public bool ShouldGo()
    {
        var player = LevelManager.currentLevel?.playerCharScript;
        var control = player?.charControlTiming;
        if (player is null || control is null) return true;
        if (_rides.ShouldWait(player)) return false;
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
        (_lastSeen, _seen) = (_seen, _lastSeen);
        return go;
    }
}
