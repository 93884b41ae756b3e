using System.Numerics;

namespace Trilane.Platform;

/// <summary>When an animator advances on its own.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Once per frame in Update.</summary>
    Normal,
    /// <summary>Once per physics step in FixedUpdate, with the step length.</summary>
    AnimatePhysics,
    /// <summary>Only when someone calls <see cref="Animator.Evaluate"/>.</summary>
    Manual,
}

/// <summary>
/// Plays named states on a <see cref="HumanoidSkeleton"/> and blends between them. Each evaluation:
/// checks transitions, advances time, samples and blends the states, runs the pose modifiers, then
/// writes bone local rotations and the hips local position.
/// <para>
/// It runs early (execution order -100): in Normal mode the pose is ready for every Update and
/// LateUpdate of the frame; in AnimatePhysics mode for every FixedUpdate of the step. A ragdoll that
/// follows the bones reads them after that. During a cross-fade the destination is already the
/// current state (<see cref="CurrentStateName"/>); <see cref="IsInTransition"/> tells the fade.
/// </para>
/// </summary>
[ExecutionOrder(-100)]
public sealed class Animator : Behaviour
{
    private struct Playback
    {
        public AnimatorState? State;
        public float Phase;     // 0..1 within the current cycle
        public int Loops;       // completed cycles of a looping state
        public readonly float Normalized => Loops + Phase;
    }

    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly List<IPoseModifier> _modifiers = new();
    private readonly AnimationPose _from = new(), _to = new(), _blended = new(), _frozen = new();
    private readonly Transform?[] _bones = new Transform?[HumanBones.Count];
    private readonly Quaternion[] _restRotations = new Quaternion[HumanBones.Count];
    private Vector3 _restHips;
    private HumanoidSkeleton? _skeleton;
    private bool _bound, _warnedNoSkeleton;
    private HashSet<string>? _warnedStates;

    private Playback _current, _previous;
    private bool _fading, _fadeFromFrozen;
    private float _fadeElapsed, _fadeDuration;

    // Clip events found this evaluation, raised after the bones are written.
    private AnimationClip? _eventClip;
    private float _eventFrom, _eventTo;
    private int _eventWraps;

    public Animator() => Parameters.OwnerName = "?";

    public AnimatorParameters Parameters { get; } = new();
    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;
    /// <summary>In Normal mode, advance with unscaled time (menus that run while the game is paused).</summary>
    public bool UseUnscaledTime { get; set; }
    /// <summary>Scales all playback and fades; 0 freezes the pose.</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>When false the pose is computed (<see cref="Pose"/>) but the bones are left alone.</summary>
    public bool ApplyToBones { get; set; } = true;
    /// <summary>The latest evaluated pose, after modifiers.</summary>
    public AnimationPose Pose { get; } = new();
    /// <summary>The state entered on first evaluation when nothing has been played; the first state added by default.</summary>
    public AnimatorState? DefaultState { get; set; }
    public IReadOnlyCollection<AnimatorState> States => _states.Values;
    public IList<IPoseModifier> Modifiers => _modifiers;

    /// <summary>Raised when playback of a clip state passes one of the clip's events.</summary>
    public event Action<AnimationEvent>? EventFired;

    /// <summary>The skeleton driven; found on this object or below it when not set.</summary>
    public HumanoidSkeleton? Skeleton
    {
        get { Bind(); return _skeleton; }
        set { _skeleton = value; _bound = false; }
    }

    protected internal override void Awake() => Parameters.OwnerName = SceneObject.Name;

    protected internal override void Update()
    {
        if (UpdateMode == AnimatorUpdateMode.Normal) Evaluate(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
    }

    protected internal override void FixedUpdate()
    {
        if (UpdateMode == AnimatorUpdateMode.AnimatePhysics) Evaluate(Time.DeltaTime);
    }

    // ---- Building ----

    public AnimatorState AddState(string name, IMotion motion, float speed = 1f)
    {
        ArgumentNullException.ThrowIfNull(motion);
        if (_states.ContainsKey(name)) Log.Warning($"Animator '{Parameters.OwnerName}': state '{name}' replaced");
        var s = new AnimatorState(name, motion, speed);
        _states[name] = s;
        DefaultState ??= s;
        return s;
    }

    public bool HasState(string name) => _states.ContainsKey(name);
    public AnimatorState? GetState(string name) => _states.GetValueOrDefault(name);

    // ---- Playback control ----

    public string CurrentStateName => _current.State?.Name ?? "";
    public bool IsInState(string name) => _current.State is { } s && s.Name == name;
    /// <summary>Normalized time of the current state: whole cycles completed plus the fraction (held at 1 when a one-shot ends).</summary>
    public float NormalizedTime => _current.Normalized;
    public bool IsInTransition => _fading;
    /// <summary>The state being faded out, or "" (also "" when fading from a frozen pose).</summary>
    public string PreviousStateName => _fading && !_fadeFromFrozen ? _previous.State?.Name ?? "" : "";
    /// <summary>Weight of the current state during a fade, 0..1; 1 when not fading.</summary>
    public float TransitionWeight => _fading ? Mathx.Clamp01(_fadeElapsed / _fadeDuration) : 1f;

    /// <summary>Jumps to a state at once, at a normalized time (cancels any fade).</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (!TryFind(stateName, out var state)) return;
        _fading = false;
        _current = Start(state, normalizedTime);
    }

    /// <summary>Blends to a state over <paramref name="seconds"/>, starting it at <paramref name="normalizedOffset"/>.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, float normalizedOffset = 0f)
    {
        if (!TryFind(stateName, out var state)) return;
        BeginFade(state, seconds, normalizedOffset);
    }

    /// <summary>Blends to a state over a fraction of the current state's cycle length.</summary>
    public void CrossFade(string stateName, float normalizedDuration, float normalizedOffset = 0f)
    {
        if (!TryFind(stateName, out var state)) return;
        float length = _current.State is { } s ? s.Motion.CycleLength(Parameters) : 0f;
        BeginFade(state, normalizedDuration * length, normalizedOffset);
    }

    // ---- Parameters ----

    public void SetFloat(string name, float value) => Parameters.SetFloat(name, value);
    public float GetFloat(string name) => Parameters.GetFloat(name);
    public void SetInteger(string name, int value) => Parameters.SetInteger(name, value);
    public int GetInteger(string name) => Parameters.GetInteger(name);
    public void SetBool(string name, bool value) => Parameters.SetBool(name, value);
    public bool GetBool(string name) => Parameters.GetBool(name);
    public void SetTrigger(string name) => Parameters.SetTrigger(name);
    public void ResetTrigger(string name) => Parameters.ResetTrigger(name);

    // ---- Evaluation ----

    /// <summary>Advances by <paramref name="deltaTime"/> seconds (times <see cref="Speed"/>) and poses the skeleton.</summary>
    public void Evaluate(float deltaTime)
    {
        if (_current.State is null)
        {
            if (DefaultState is null) return;
            _current = Start(DefaultState, 0f);
        }
        float dt = float.IsFinite(deltaTime) && float.IsFinite(Speed) ? deltaTime * Speed : 0f;

        CheckTransitions();

        _eventClip = null;
        Advance(ref _current, dt, recordEvents: true);
        if (_fading)
        {
            if (!_fadeFromFrozen) Advance(ref _previous, dt, recordEvents: false);
            _fadeElapsed += MathF.Abs(dt);
            if (_fadeElapsed >= _fadeDuration) _fading = false;
        }

        if (_fading)
        {
            var from = _fadeFromFrozen ? _frozen : _from;
            if (!_fadeFromFrozen) _previous.State!.Motion.SamplePhase(_previous.Phase, Parameters, _from);
            _current.State!.Motion.SamplePhase(_current.Phase, Parameters, _to);
            _blended.Blend(from, _to, _fadeElapsed / _fadeDuration);
        }
        else
        {
            _current.State!.Motion.SamplePhase(_current.Phase, Parameters, _blended);
        }

        Pose.CopyFrom(_blended);
        for (int i = 0; i < _modifiers.Count; i++)
        {
            try { _modifiers[i].Modify(this, Pose, dt); }
            catch (Exception e) { Engine.CallbackFailed(e, this); }
        }

        if (ApplyToBones) WriteBones();
        RaiseEvents();
    }

    private Playback Start(AnimatorState state, float normalizedTime)
    {
        if (!float.IsFinite(normalizedTime)) normalizedTime = 0f;
        var p = new Playback { State = state };
        if (state.Motion.IsLooping)
        {
            p.Loops = (int)MathF.Floor(normalizedTime);
            p.Phase = normalizedTime - p.Loops;
        }
        else p.Phase = Mathx.Clamp01(normalizedTime);
        return p;
    }

    private void BeginFade(AnimatorState state, float seconds, float normalizedOffset)
    {
        if (!float.IsFinite(seconds) || seconds <= 1e-5f || _current.State is null)
        {
            Play(state.Name, normalizedOffset);
            return;
        }
        // A fade that interrupts a fade starts from the pose on screen, frozen.
        _fadeFromFrozen = _fading;
        if (_fading) _frozen.CopyFrom(_blended);
        else _previous = _current;
        _current = Start(state, normalizedOffset);
        _fading = true;
        _fadeElapsed = 0f;
        _fadeDuration = seconds;
    }

    private void CheckTransitions()
    {
        var state = _current.State!;
        float t = _current.Normalized;
        var own = state.Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            if (own[i].CanFire(Parameters, t)) { Fire(own[i]); return; }
        }
    }

    private void Fire(AnimatorTransition tr)
    {
        tr.ConsumeTriggers(Parameters);
        BeginFade(tr.Destination, tr.Duration, tr.Offset);
    }

    private void Advance(ref Playback p, float dt, bool recordEvents)
    {
        var state = p.State!;
        var motion = state.Motion;
        float length = motion.CycleLength(Parameters);
        if (!(length > 1e-5f)) length = 1e-5f;
        float d = dt * state.Speed / length;
        if (!float.IsFinite(d)) d = 0f;
        float before = p.Phase;
        int wraps = 0;
        if (motion.IsLooping)
        {
            float phase = p.Phase + d;
            float whole = MathF.Floor(phase);
            wraps = (int)whole;
            p.Phase = phase - whole;
            p.Loops += wraps;
        }
        else p.Phase = Mathx.Clamp01(p.Phase + d);

        if (recordEvents && d > 0f && motion.SingleClip is { Events.Count: > 0 } clip)
        {
            _eventClip = clip;
            _eventFrom = before * clip.Length;
            _eventTo = p.Phase * clip.Length;
            _eventWraps = wraps;
        }
    }

    private void RaiseEvents()
    {
        var clip = _eventClip;
        if (clip is null || EventFired is null) return;
        _eventClip = null;
        var events = clip.Events;
        // Events in (from, to], going round the loop as many times as it wrapped.
        for (int lap = 0; lap <= _eventWraps; lap++)
        {
            float lo = lap == 0 ? _eventFrom : 0f;
            float hi = lap == _eventWraps ? _eventTo : clip.Length;
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                bool inside = e.Time > lo && e.Time <= hi || (lap > 0 && lo == 0f && e.Time == 0f);
                if (!inside) continue;
                try { EventFired?.Invoke(e); }
                catch (Exception ex) { Engine.CallbackFailed(ex, this); }
            }
        }
    }

    private bool TryFind(string name, out AnimatorState state)
    {
        if (_states.TryGetValue(name, out state!)) return true;
        _warnedStates ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warnedStates.Add(name)) Log.Warning($"Animator '{Parameters.OwnerName}': state '{name}' does not exist");
        return false;
    }

    // ---- Bones ----

    private void Bind()
    {
        if (_bound) return;
        if (_skeleton is null && IsAttached)
            _skeleton = GetComponent<HumanoidSkeleton>() ?? GetComponentInChildren<HumanoidSkeleton>(includeInactive: true);
        if (_skeleton is null) return;
        for (int i = 0; i < HumanBones.Count; i++)
        {
            var bone = (HumanBone)i;
            _bones[i] = _skeleton.Bone(bone);
            _restRotations[i] = _skeleton.RestLocalRotation(bone);
        }
        _restHips = _skeleton.RestLocalPosition(HumanBone.Hips);
        _bound = true;
    }

    private void WriteBones()
    {
        Bind();
        if (!_bound)
        {
            if (!_warnedNoSkeleton) Log.Error($"Animator '{Parameters.OwnerName}': no skeleton to drive");
            _warnedNoSkeleton = true;
            return;
        }
        var rot = Pose.Rotations;
        _bones[0]!.SetLocalPositionAndRotation(_restHips + Pose.HipsOffset, _restRotations[0] * rot[0]);
        for (int i = 1; i < HumanBones.Count; i++)
        {
            var b = _bones[i]!;
            if (b.IsDestroyed) { _bound = false; return; }
            b.LocalRotation = _restRotations[i] * rot[i];
        }
    }
}
