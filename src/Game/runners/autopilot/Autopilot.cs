using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Plays the game with the player's one finger: taps start, holds to run and lets go while something
/// moving is about to cross the lane just ahead, takes the normal claim on the end screens and goes
/// on. It sees what a player sees: the bodies ahead on its lane and how they move. When its runner
/// has fallen off the track it taps the HUD's restart button, as a player must.
/// </summary>
public sealed class Autopilot : Behaviour, IFingerOverride
{
    /// <summary>Set by the host before boot (per engine); the game scene then adds an autopilot.</summary>
    public static bool IsOn { get => s_isOn.Value; set => s_isOn.Value = value; }
    private static readonly EngineLocal<bool> s_isOn = new();

    /// <summary>Set by the host before boot: win screens take the multiplied claim (its rewarded ad) when one is ready.</summary>
    public static bool ClaimMultiplied { get => s_claimMultiplied.Value; set => s_claimMultiplied.Value = value; }
    private static readonly EngineLocal<bool> s_claimMultiplied = new();

    /// <summary>Set by the host before boot: a win screen is left up, unclaimed (a killed-run check needs it to stay).</summary>
    public static bool LeavesWinUnclaimed { get => s_leavesWinUnclaimed.Value; set => s_leavesWinUnclaimed.Value = value; }
    private static readonly EngineLocal<bool> s_leavesWinUnclaimed = new();
    private bool _askedMultiplied;

    /// <summary>Default of <see cref="lookAhead"/>: metres of lane watched ahead of the runner.</summary>
    public const float DefaultLookAhead = 3.2f;
    /// <summary>Default of <see cref="corridor"/>: metres either side of the lane that count as "in the way".</summary>
    public const float DefaultCorridor = 1.1f;
    /// <summary>Default of <see cref="endScreenDelay"/>: seconds an end screen is looked at before its button is taken.</summary>
    public const float DefaultEndScreenDelay = 1.2f;
    /// <summary>Seconds the before-game screen is looked at before the start tap.</summary>
    public const float StartTapDelay = 0.5f;
    /// <summary>Where the thumb rests, as fractions of the game view (x from the left, y from the top): clear of the runner and the buttons.</summary>
    public static readonly Vector2 ThumbRest = new(0.5f, 0.78f);
    /// <summary>Squared speed (m²/s²) below which a body counts as standing still.</summary>
    public const float StillSpeedSquared = 0.09f;
    /// <summary>Metres behind the runner a body may be and still count as in the way.</summary>
    public const float BehindTolerance = 0.3f;
    /// <summary>Seconds ahead a body's sideways motion is projected to see whether it is coming into the lane.</summary>
    public const float CrossingLead = 0.5f;
    /// <summary>Metres below the last ground it stood on at which the runner counts as fallen off the track.</summary>
    public const float FallenDepth = 3f;
    /// <summary>Seconds before a restart tap that changed nothing (the button not yet pressable) is tried again.</summary>
    public const float RestartRetapDelay = 4f;
    /// <summary>Share of the reaction time by which each reaction comes sooner or later than planned.</summary>
    public const float ReactionSpread = 0.3f;
    /// <summary>Cap on decisions waiting out the reaction time (at most one a frame is queued).</summary>
    public const int MaxPendingDecisions = 120;

    /// <summary>How far ahead (m) and how wide (m either side) the lane is watched.</summary>
    public float lookAhead = DefaultLookAhead, corridor = DefaultCorridor;
    /// <summary>Seconds an end screen is shown before its button is taken.</summary>
    public float endScreenDelay = DefaultEndScreenDelay;
    /// <summary>
    /// Seconds between seeing and the finger acting on it: 0 plays sharp, about 0.45 plays like a
    /// casual player (a tool for balancing the bots and the rides against people). A player allows for
    /// it at the rides, but each reaction varies by up to <see cref="ReactionSpread"/> of it.
    /// </summary>
    public float reactionTime;
    /// <summary>Holds the finger down the whole race and never waits (a tool for checking that holding alone does not win).</summary>
    public bool holdAll;

    /// <summary>The reaction time new autopilots of this engine take; the host reads it from TRILANE_AUTOPLAY_REACTION.</summary>
    public static float DefaultReactionTime { get => s_defaultReaction.Value; set => s_defaultReaction.Value = value; }
    private static readonly EngineLocal<float> s_defaultReaction = new();
    /// <summary>Whether new autopilots of this engine hold all race; the host reads it from TRILANE_AUTOPLAY_HOLD.</summary>
    public static bool DefaultHoldAll { get => s_defaultHoldAll.Value; set => s_defaultHoldAll.Value = value; }
    private static readonly EngineLocal<bool> s_defaultHoldAll = new();

    private bool _held;
    private Vector2 _at;
    private float _endTimer, _startTimer;
    // Decisions not yet acted on, oldest first: (time the finger acts, go).
    private readonly Queue<(float at, bool go)> _pending = new(MaxPendingDecisions + 8);
    private bool _acted, _decided;
    private float _lastDue;
    // How late each reaction comes: its own stream, so the autopilot's hand never shifts the race's draws.
    private System.Random? _hand;
    private readonly Collider[] _near = new Collider[64];
    // Where each moving body was this frame and the last; swapped, not copied. Room for every body the look
    // ahead can return, so a crowded stretch does not grow them mid-race.
    private Dictionary<Rigidbody, Vector3> _lastSeen = new(64), _seen = new(64);
    private readonly RideTiming _rides = new();
    private readonly FlapPilot _flaps = new();
    private readonly WheelPilot _wheel = new();
    private readonly SmashPlay _smash = new();
    // The height of the last ground the runner stood on, per level.
    private LevelScript? _groundLevel;
    private float _groundY;
    private float _retapTimer;

    public bool IsHolding => _held;

    /// <summary>Restarts tapped on the HUD after a fall.</summary>
    public int restarts;

    protected override void Awake()
    {
        reactionTime = DefaultReactionTime;
        holdAll = DefaultHoldAll;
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
        var view = Screen.GameView;
        _at = new Vector2(view.X + view.Width * ThumbRest.X, view.Y + view.Height * ThumbRest.Y);
        if (gm is null || ui is null) { _held = false; return; }
        switch (ui.LastShownState)
        {
            case UIManager.UIState.BeforeGame:
                _endTimer = 0f;
                _askedMultiplied = false;
                _retapTimer = 0f;
                // The start press is the finger going down; it stays down through the countdown.
                if (gm.startable && !GameManager.isInCountdown && (_startTimer += Time.DeltaTime) > StartTapDelay) { _held = true; _startTimer = 0f; }
                break;
            case UIManager.UIState.Ingame:
                if (HasFallen() && ui.resetButton is { ActiveInHierarchy: true } reset) { TapRestart(reset); break; }
                if (!holdAll && GameManager.CanPlay && LevelManager.currentLevel?.playerCharScript is { } rider && (_flaps.Finger(rider, _held) ?? _wheel.Finger(rider)) is { } ridden) { _held = ridden; break; }
                if (!holdAll && GameManager.CanPlay && _smash.Play(out var drag)) { _held = true; _at += drag; break; }
                _held = GameManager.isInCountdown || (GameManager.CanPlay && (holdAll || React(ShouldGo())));
                break;
            case UIManager.UIState.Win:
            case UIManager.UIState.BotWin:
            case UIManager.UIState.Fail:
            case UIManager.UIState.TrailRewarded:
                _held = false;
                if ((_endTimer += Time.DeltaTime) < endScreenDelay) break;
                if (ui.LastShownState == UIManager.UIState.Win && LeavesWinUnclaimed) break;
                _endTimer = float.NegativeInfinity;
                if (ui.LastShownState == UIManager.UIState.Win && ClaimMultiplied && WaitsForMultipliedClaim()) { _endTimer = 0f; break; }
                if (ui.LastShownState == UIManager.UIState.Win) TakeNormalClaim(gm);
                // A trail offer is skipped like a player would: on into the level end and its win screen.
                else if (ui.LastShownState == UIManager.UIState.TrailRewarded && TrailManager.I is { } trails) { trails.Skip(); _endTimer = 0f; }
                else gm.WinToBeforeFunction();
                break;
            default:
                _held = false;
                break;
        }
    }

    /// <summary>Presses the multiplied claim once a level; true while its ad runs. A refused or failed ad leaves the normal claim.</summary>
    private bool WaitsForMultipliedClaim()
    {
        if (VelmoraSDKBehaviour.Instance?.adManager is { IsShowingAd: true }) return true;
        if (_askedMultiplied || WinMultiSetter.I?.rewardedButton is not { IsInteractable: true } claim) return false;
        _askedMultiplied = true;
        claim.Press();
        return true;
    }

    /// <summary>The normal claim, then, once the skin bar has filled, on without the skin ad.</summary>
    private void TakeNormalClaim(GameManager gm)
    {
        if (LevelEndManager.I is not { } end) { gm.ClaimNormal(); return; }
        if (!end.IsClaimed) { gm.ClaimNormal(); _endTimer = 0f; }
        else if (end.CanLeaveOffer) end.ContinueButton();
        else _endTimer = 0f;
    }

    // Down on the button one frame, up over it the next: the button's own click.
    private void TapRestart(SceneObject reset)
    {
        _at = ScreenPointOf(reset.Transform);
        if (_held) { _held = false; return; }
        if ((_retapTimer -= Time.DeltaTime) > 0f) return;
        _held = true;
        _retapTimer = RestartRetapDelay;
        restarts++;
        Log.Info("The autopilot fell off the track and taps restart");
    }

    private static Vector2 ScreenPointOf(Transform element)
    {
        if (element is not RectTransform rt) return Vector2.Zero;
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        return UiSpace.CanvasToScreen(new Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f));
    }

    /// <summary>The runner has dropped well below the last ground it stood on (not on a ride, not finished).</summary>
    public bool HasFallen()
    {
        var level = LevelManager.currentLevel;
        if (level?.playerCharScript is not { } player || player.characterThirdPerson is not { Body: { } body } controller) return false;
        var y = body.Position.Y;
        if (!ReferenceEquals(level, _groundLevel)) { _groundLevel = level; _groundY = y; }
        if (player.isInVehicle || player.didFinish) return false;
        if (controller.IsGrounded) { _groundY = y; return false; }
        return y < _groundY - FallenDepth;
    }

    private bool React(bool go)
    {
        if (reactionTime <= 0f) return _acted = go;
        var now = Time.GameTime;
        if (go != _decided && _pending.Count < MaxPendingDecisions)
        {
            _hand ??= new System.Random(Rand.Seed);
            float spread = 1f + ReactionSpread * (2f * (float)_hand.NextDouble() - 1f);
            // Reactions keep their order: a quick one waits for the slow one before it.
            _lastDue = MathF.Max(_lastDue, now + reactionTime * spread);
            _pending.Enqueue((_lastDue, go));
            _decided = go;
        }
        while (_pending.Count > 0 && _pending.Peek().at <= now) _acted = _pending.Dequeue().go;
        return _acted;
    }

    /// <summary>Go unless a moving body is inside the lane corridor just ahead, or coming into it.</summary>
    public bool ShouldGo()
    {
        var player = LevelManager.currentLevel?.playerCharScript;
        var control = player?.charControlTiming;
        if (player is null || control is null) return true;
        if (DrillPilot.Steer(player, reactionTime) is { } dig) return dig;
        if (_rides.ShouldWait(player, 1f, reactionTime)) return false;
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
            if (v.LengthSquared() < StillSpeedSquared) continue;
            var p = _near[i].ClosestPoint(at + Vector3.UnitY) - at;
            var ahead = Vector3.Dot(p, fwd);
            if (ahead < -BehindTolerance || ahead > lookAhead) continue;
            var lateral = Vector3.Dot(p, side);
            // Where it will be a moment from now: inside the corridor now or then means wait.
            var lateralSoon = lateral + Vector3.Dot(v, side) * CrossingLead;
            if (MathF.Abs(lateral) < corridor || MathF.Abs(lateralSoon) < corridor || lateral * lateralSoon < 0f) go = false;
        }
        (_lastSeen, _seen) = (_seen, _lastSeen);
        return go;
    }
}
