using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// Plays <see cref="UiAnimClip"/>s on its own object: scale, position (anchored for UI elements),
/// Z rotation and the tint of an <see cref="IAnimColor"/> on the object. States are played by name,
/// by triggers (<c>SetTrigger(name)</c>) or by bools that hold a looping state while true.
/// Rest values are captured when an animation starts from rest, and restored (eased over
/// <see cref="ReturnSeconds"/>) when it stops. A one-shot that ends resumes a true bool's state.
/// Runs on unscaled time by default, so menus animate while the game is paused.
/// </summary>
public sealed class UiAnimator : Behaviour
{
    private const int Channels = UiAnimClip.ChannelCount;
    private static readonly Vector4[] s_identity = [new(1, 1, 1, 0), Vector4.Zero, Vector4.Zero, Vector4.One];

    private readonly record struct BoolBinding(string WhileTrue, string? WhenFalse);

    private readonly Dictionary<string, UiAnimClip> _states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BoolBinding> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _boolValues = new(StringComparer.Ordinal);
    private HashSet<string>? _warned;

    private UiAnimClip? _current;
    private float _time;
    private bool _playing;

    private bool _hasRest;
    private Vector3 _restScale, _restLocalPosition;
    private Vector2 _restAnchored;
    private Quaternion _restRotation;
    private Color _restColor;

    private readonly Vector4[] _applied = (Vector4[])s_identity.Clone();
    private readonly bool[] _touched = new bool[Channels];
    private readonly Vector4[] _returnFrom = new Vector4[Channels];
    private float _returnElapsed = -1f;

    /// <summary>Where tints go; the object's own <see cref="IAnimColor"/> component when not set.</summary>
    public IAnimColor? ColorTarget { get; set; }
    public bool UseUnscaledTime { get; set; } = true;
    /// <summary>Ease back to rest after <see cref="Stop"/> (0 snaps).</summary>
    public float ReturnSeconds { get; set; } = 0.15f;

    public string CurrentStateName => _playing ? _current!.Name : "";
    public bool IsPlaying => _playing;
    public float NormalizedTime => _current is null ? 0f : _current.Loop ? _time / _current.Length : Mathx.Clamp01(_time / _current.Length);

    public bool HasState(string name) => _states.ContainsKey(name);

    public UiAnimator AddState(UiAnimClip clip)
    {
        _states[clip.Name] = clip;
        return this;
    }

    /// <summary>Makes <c>SetTrigger(trigger)</c> play <paramref name="stateName"/> (the state's own name by default).</summary>
    public UiAnimator AddTrigger(string trigger, string? stateName = null)
    {
        _triggers[trigger] = stateName ?? trigger;
        return this;
    }

    /// <summary>While the bool is true <paramref name="whileTrue"/> plays; when it turns false, <paramref name="whenFalse"/> or rest.</summary>
    public UiAnimator AddBool(string name, string whileTrue, string? whenFalse = null)
    {
        _bools[name] = new BoolBinding(whileTrue, whenFalse);
        _boolValues.TryAdd(name, false);
        return this;
    }

    public void Play(string stateName)
    {
        if (!_states.TryGetValue(stateName, out var clip)) { WarnOnce(stateName, $"UiAnimator '{Name}': state '{stateName}' does not exist"); return; }
        if (!_playing && _returnElapsed < 0f) CaptureRest();
        _current = clip;
        _time = 0f;
        _playing = true;
        _returnElapsed = -1f;
        Apply();
    }

    /// <summary>Stops and goes back to rest, eased unless <paramref name="immediate"/>.</summary>
    public void Stop(bool immediate = false)
    {
        _playing = false;
        if (!_hasRest) return;
        if (immediate || ReturnSeconds <= 0f)
        {
            Array.Copy(s_identity, _applied, Channels);
            Write();
            Array.Clear(_touched);
            _returnElapsed = -1f;
            return;
        }
        Array.Copy(_applied, _returnFrom, Channels);
        _returnElapsed = 0f;
    }

    public void SetTrigger(string trigger)
    {
        if (_triggers.TryGetValue(trigger, out var state)) Play(state);
        else WarnOnce(trigger, $"UiAnimator '{Name}': trigger '{trigger}' does not exist");
    }

    public void SetBool(string name, bool value)
    {
        if (!_bools.TryGetValue(name, out var binding)) { WarnOnce(name, $"UiAnimator '{Name}': bool '{name}' does not exist"); return; }
        if (_boolValues[name] == value) return;
        _boolValues[name] = value;
        if (value) Play(binding.WhileTrue);
        else if (binding.WhenFalse is not null) Play(binding.WhenFalse);
        else if (_playing && _current!.Name == binding.WhileTrue) Stop();
    }

    public bool GetBool(string name) => _boolValues.TryGetValue(name, out var v) && v;

    protected internal override void Update() => Tick(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>Advances by <paramref name="deltaTime"/> seconds and writes the animated values.</summary>
    public void Tick(float deltaTime)
    {
        if (!float.IsFinite(deltaTime) || deltaTime < 0f) deltaTime = 0f;
        if (_playing)
        {
            _time += deltaTime;
            var clip = _current!;
            if (clip.Loop) _time = Mathx.Repeat(_time, clip.Length);
            Apply();
            if (!clip.Loop && _time >= clip.Length) Finish();
        }
        else if (_returnElapsed >= 0f)
        {
            _returnElapsed += deltaTime;
            float t = Mathx.SmoothStep(0f, 1f, _returnElapsed / ReturnSeconds);
            for (int c = 0; c < Channels; c++) _applied[c] = Vector4.Lerp(_returnFrom[c], s_identity[c], t);
            Write();
            if (t >= 1f) { _returnElapsed = -1f; Array.Clear(_touched); }
        }
    }

    private void Finish()
    {
        _playing = false;
        foreach (var (name, binding) in _bools)
        {
            if (_boolValues[name] && _states.ContainsKey(binding.WhileTrue) && binding.WhileTrue != _current!.Name)
            {
                Play(binding.WhileTrue);
                return;
            }
        }
    }

    private void Apply()
    {
        var clip = _current!;
        for (int c = 0; c < Channels; c++)
        {
            var ch = (UiAnimClip.Channel)c;
            if (clip.Has(ch)) { _applied[c] = clip.Sample(ch, _time); _touched[c] = true; }
            else _applied[c] = s_identity[c];
        }
        Write();
    }

    private void CaptureRest()
    {
        var t = Transform;
        _restScale = t.LocalScale;
        _restLocalPosition = t.LocalPosition;
        _restAnchored = t is RectTransform rt ? rt.AnchoredPosition : default;
        _restRotation = t.LocalRotation;
        ColorTarget ??= GetComponent<IAnimColor>();
        _restColor = ColorTarget?.Color ?? Color.White;
        _hasRest = true;
    }

    private void Write()
    {
        var t = Transform;
        if (_touched[0])
        {
            var s = _applied[0];
            t.LocalScale = _restScale * new Vector3(s.X, s.Y, s.Z);
        }
        if (_touched[1])
        {
            var o = _applied[1];
            if (t is RectTransform rt) rt.AnchoredPosition = _restAnchored + new Vector2(o.X, o.Y);
            else t.LocalPosition = _restLocalPosition + new Vector3(o.X, o.Y, 0f);
        }
        if (_touched[2]) t.LocalRotation = _restRotation * Mathx.Euler(0f, 0f, _applied[2].X);
        if (_touched[3] && ColorTarget is not null)
        {
            var k = _applied[3];
            ColorTarget.Color = _restColor * new Color(k.X, k.Y, k.Z, k.W);
        }
    }

    private void WarnOnce(string key, string message)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(key)) Log.Warning(message);
    }
}
