using System.Numerics;

namespace Trilane.Platform;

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
