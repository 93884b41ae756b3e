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
