using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// One running shake. It fades in, holds (a sustained shake) or turns straight round (a one-off
/// shake), and fades out; while it runs it wanders smoothly on three axes.
/// </summary>
public sealed class CameraShakeInstance
{
    /// <summary>A shake that never was: already done.</summary>
    public static readonly CameraShakeInstance None = new(0f, 0f, 0f, 0f, sustain: false, seed: 1) { _fade = 0f, _fadingOut = true };

    private readonly int _seed;
    private float _fade;
    private float _fadeInTime, _fadeOutTime;
    private bool _fadingOut;
    private bool _sustain;
    private float _tick;

    /// <param name="magnitude">Strength: position offset is magnitude × position influence, rotation magnitude × rotation influence (degrees).</param>
    /// <param name="roughness">How fast it wanders: low rolls, high rattles.</param>
    /// <param name="sustain">Holds at full strength after fading in until <see cref="StartFadeOut"/>.</param>
    public CameraShakeInstance(float magnitude, float roughness, float fadeInTime, float fadeOutTime, bool sustain, int seed)
    {
        Magnitude = magnitude;
        Roughness = roughness;
        _fadeInTime = MathF.Max(0f, fadeInTime);
        _fadeOutTime = MathF.Max(0f, fadeOutTime);
        _sustain = sustain;
        _seed = seed;
        _fade = _fadeInTime > 0f ? 0f : 1f;
        _tick = (seed & 0xFFFF) * 0.37f;         // start each shake somewhere else along the noise
    }

    public float Magnitude { get; set; }
    public float Roughness { get; set; }
    public Vector3 PositionInfluence { get; set; } = new(0.15f, 0.15f, 0.15f);
    public Vector3 RotationInfluence { get; set; } = new(1f, 1f, 1f);

    /// <summary>0 (silent) to 1 (full strength).</summary>
    public float CurrentFade => _fade;
    public bool IsFadingOut => _fadingOut;
    /// <summary>Faded out completely; the shaker forgets it.</summary>
    public bool IsDone => _fadingOut && _fade <= 0f;

    /// <summary>Begins fading out, over <paramref name="fadeOutTime"/> or the time it was made with.</summary>
    public void StartFadeOut(float? fadeOutTime = null)
    {
        if (fadeOutTime is { } t) _fadeOutTime = MathF.Max(0f, t);
        _fadingOut = true;
        _sustain = false;
        if (_fadeOutTime <= 0f) _fade = 0f;
    }

    /// <summary>Advances and returns this frame's noise (each axis in [-1, 1]) scaled by magnitude and fade.</summary>
    internal Vector3 Tick(float dt)
    {
        if (IsDone) return Vector3.Zero;
        if (_fadingOut)
            _fade = _fadeOutTime > 0f ? MathF.Max(0f, _fade - dt / _fadeOutTime) : 0f;
        else if (_fade < 1f)
            _fade = _fadeInTime > 0f ? MathF.Min(1f, _fade + dt / _fadeInTime) : 1f;
        // A one-off shake turns round as soon as it peaks.
        if (!_fadingOut && !_sustain && _fade >= 1f) _fadingOut = true;

        _tick += dt * MathF.Max(0f, Roughness);
        float k = Magnitude * _fade;
        return new Vector3(SmoothNoise.Perlin(_tick, _seed), SmoothNoise.Perlin(_tick, _seed + 101), SmoothNoise.Perlin(_tick, _seed + 202)) * k;
    }
}

/// <summary>
/// Shakes its own object in LateUpdate by adding every running shake's offsets to a rest pose.
/// Put it on a child of whatever moves the camera, so the two never fight:
/// <code>
/// CameraRig      (follow / look scripts move this)
///   └ Shake      (CameraShaker: owns this local pose)
///       └ Camera
/// </code>
/// </summary>
[ExecutionOrder(900)]   // after rigs have moved in their LateUpdate
public sealed class CameraShaker : Behaviour
{
    private readonly List<CameraShakeInstance> _shakes = new(8);
    private FastRandom _rng = new(12345);
    private bool _offsetApplied;

    /// <summary>Local pose with no shake. Taken from the object when it wakes; set it if the pose changes.</summary>
    public Vector3 RestPosition { get; set; }
    public Quaternion RestRotation { get; set; } = Quaternion.Identity;
    public Vector3 DefaultPositionInfluence { get; set; } = new(0.15f, 0.15f, 0.15f);
    /// <summary>Degrees per unit of magnitude on each axis.</summary>
    public Vector3 DefaultRotationInfluence { get; set; } = new(1f, 1f, 1f);
    /// <summary>Shake through pauses and slow motion.</summary>
    public bool UseUnscaledTime { get; set; } = true;

    public int ActiveShakeCount => _shakes.Count;
    /// <summary>This frame's total offsets.</summary>
    public Vector3 PositionOffset { get; private set; }
    public Vector3 RotationOffset { get; private set; }

    /// <summary>A one-off shake: fades in, then straight out. Magnitude 0 (or less) does nothing.</summary>
    public CameraShakeInstance ShakeOnce(float magnitude, float roughness, float fadeInTime, float fadeOutTime) =>
        Start(magnitude, roughness, fadeInTime, fadeOutTime, sustain: false);

    /// <summary>A shake that holds until its handle's <see cref="CameraShakeInstance.StartFadeOut"/>.</summary>
    public CameraShakeInstance StartShake(float magnitude, float roughness, float fadeInTime) =>
        Start(magnitude, roughness, fadeInTime, 0.5f, sustain: true);

    /// <summary>Runs a shake made elsewhere.</summary>
    public CameraShakeInstance Add(CameraShakeInstance shake)
    {
        if (shake.IsDone || !(shake.Magnitude > 0f)) return shake;
        if (!_shakes.Contains(shake)) _shakes.Add(shake);
        return shake;
    }

    /// <summary>Ends every shake at once and returns to the rest pose.</summary>
    public void StopAll()
    {
        _shakes.Clear();
        Apply(Vector3.Zero, Vector3.Zero);
    }

    private CameraShakeInstance Start(float magnitude, float roughness, float fadeIn, float fadeOut, bool sustain)
    {
        if (!(magnitude > 0f) || !float.IsFinite(magnitude)) return CameraShakeInstance.None;
        var s = new CameraShakeInstance(magnitude, float.IsFinite(roughness) ? roughness : 1f, fadeIn, fadeOut, sustain, (int)(_rng.NextUInt() >> 1))
        {
            PositionInfluence = DefaultPositionInfluence,
            RotationInfluence = DefaultRotationInfluence,
        };
        _shakes.Add(s);
        return s;
    }

    protected internal override void Awake()
    {
        RestPosition = Transform.LocalPosition;
        RestRotation = Transform.LocalRotation;
    }

    protected internal override void OnDisable()
    {
        if (_offsetApplied) Apply(Vector3.Zero, Vector3.Zero);
    }

    protected internal override void LateUpdate()
    {
        if (_shakes.Count == 0 && !_offsetApplied) return;
        var dt = UseUnscaledTime ? Platform.Time.UnscaledDeltaTime : Platform.Time.DeltaTime;
        Vector3 pos = Vector3.Zero, rot = Vector3.Zero;
        for (int i = _shakes.Count - 1; i >= 0; i--)
        {
            var s = _shakes[i];
            var n = s.Tick(dt);
            pos += n * s.PositionInfluence;
            rot += n * s.RotationInfluence;
            if (s.IsDone) _shakes.RemoveAt(i);
        }
        Apply(pos, rot);
    }

    private void Apply(Vector3 pos, Vector3 rot)
    {
        PositionOffset = pos;
        RotationOffset = rot;
        _offsetApplied = pos != Vector3.Zero || rot != Vector3.Zero;
        if (!IsAttached) return;
        Transform.SetLocalPositionAndRotation(RestPosition + pos, RestRotation * Mathx.Euler(rot));
    }
}
