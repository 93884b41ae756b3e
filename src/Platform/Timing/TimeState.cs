using System.Diagnostics;

namespace Trilane.Platform;

/// <summary>The engine's clocks. Read them through the static <see cref="Time"/>.</summary>
public sealed class TimeState
{
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;
    private float _frameDelta, _frameUnscaledDelta;

    /// <summary>Scaled seconds of the current frame, or the step length inside a physics step.</summary>
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double TimeAsDouble { get; private set; }
    public float Time => (float)TimeAsDouble;
    public double UnscaledTimeAsDouble { get; private set; }
    public float UnscaledTime => (float)UnscaledTimeAsDouble;
    /// <summary>Scaled time at the start of the current (or last) physics step.</summary>
    public double FixedTimeAsDouble { get; private set; }
    public long FrameCount { get; private set; }
    public bool InFixedStep { get; private set; }
    /// <summary>Wall-clock seconds since the engine started.</summary>
    public float RealtimeSinceStartup => (float)_wall.Elapsed.TotalSeconds;
    /// <summary>Longest frame the simulation will take in one go; longer frames are clamped.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "TimeScale must be a finite number of at least 0.");
    }

    /// <summary>Physics step length in scaled seconds. Changeable at run time.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = float.IsFinite(value) && value >= 0.0001f ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "FixedDeltaTime must be a finite step of at least 0.0001 s.");
    }

    internal void BeginFrame(float realDelta)
    {
        FrameCount++;
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        var unscaled = Math.Min(realDelta, MaximumDeltaTime);
        _frameUnscaledDelta = unscaled;
        _frameDelta = unscaled * _timeScale;
        UnscaledDeltaTime = unscaled;
        DeltaTime = _frameDelta;
        TimeAsDouble += _frameDelta;
        UnscaledTimeAsDouble += unscaled;
    }

    internal void EnterFixedStep(double fixedTime)
    {
        InFixedStep = true;
        FixedTimeAsDouble = fixedTime;
        DeltaTime = _fixedDeltaTime;
        UnscaledDeltaTime = _timeScale > 0f ? _fixedDeltaTime / _timeScale : 0f;
    }

    internal void ExitFixedStep()
    {
        InFixedStep = false;
        DeltaTime = _frameDelta;
        UnscaledDeltaTime = _frameUnscaledDelta;
    }

    internal void Reset()
    {
        FrameCount = 0; TimeAsDouble = 0; UnscaledTimeAsDouble = 0; FixedTimeAsDouble = 0;
        _timeScale = 1f; _fixedDeltaTime = 0.02f;
    }
}

/// <summary>Static access to the running engine's clocks.</summary>
public static class Time
{
    private static TimeState S => Engine.Current.Time;
    public static float DeltaTime => S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    /// <summary>Scaled seconds since the engine started.</summary>
    public static float GameTime => S.Time;
    public static double GameTimeAsDouble => S.TimeAsDouble;
    public static float UnscaledTime => S.UnscaledTime;
    public static float RealtimeSinceStartup => S.RealtimeSinceStartup;
    public static long FrameCount => S.FrameCount;
    public static bool InFixedStep => S.InFixedStep;
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }
    public static float FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value; }
    public static float MaximumDeltaTime { get => S.MaximumDeltaTime; set => S.MaximumDeltaTime = value; }
}
