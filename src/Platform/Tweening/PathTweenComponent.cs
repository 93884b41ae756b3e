using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// Moves its object through authored world-space waypoints. With a <see cref="Rigidbody"/> on the
/// object (and <see cref="DriveBody"/> on) it sweeps the body on physics steps; otherwise it moves the
/// transform on frames. The tween is made at Start (unless made earlier) and kept after it finishes, so it can be replayed.
/// </summary>
public sealed class PathTweenComponent : Behaviour
{
    private Tween _tween;

    public List<Vector3> Waypoints { get; } = new();
    public float Duration { get; set; } = 1f;
    public Ease Ease { get; set; } = Ease.Linear;
    public int Loops { get; set; } = 1;
    public LoopType LoopType { get; set; } = LoopType.Restart;
    public PathKind Kind { get; set; } = PathKind.CatmullRom;
    /// <summary>Turns the object to look this fraction of the path ahead; 0 leaves the rotation alone.</summary>
    public float LookAhead { get; set; }
    public bool DriveBody { get; set; } = true;
    public bool AutoPlay { get; set; } = true;

    /// <summary>The running tween (stale before Start or after the object is destroyed).</summary>
    public Tween Tween => _tween;

    // A tween already made by an early Rebuild (its owner laid the path first) is kept.
    protected internal override void Start()
    {
        if (!_tween.IsActive) Rebuild();
    }

    /// <summary>Makes the tween again from the current settings and waypoints, starting from where the object is.</summary>
    public void Rebuild()
    {
        _tween.Kill();
        if (Waypoints.Count == 0) { Log.Warning($"PathTweenComponent on '{Name}' has no waypoints"); return; }
        var body = DriveBody ? GetComponent<Rigidbody>() : null;
        _tween = body is not null
            ? Platform.Tween.Path(body, Waypoints, Duration, Kind).SetUpdate(UpdateKind.Physics)
            : Platform.Tween.Path(Transform, Waypoints, Duration, Kind);
        _tween.SetEase(Ease).SetLoops(Loops, LoopType).SetAutoKill(false).SetId(this);
        if (LookAhead > 0f) _tween.SetLookAhead(LookAhead);
        if (!AutoPlay) _tween.Pause();
    }

    /// <summary>Plays on (or again from the start once finished).</summary>
    public void Play()
    {
        if (!_tween.IsActive) { Rebuild(); _tween.Play(); return; }
        if (_tween.IsComplete) _tween.Restart(); else _tween.Play();
    }

    public void Pause() => _tween.Pause();
    public bool IsPlaying => _tween.IsPlaying;

    protected internal override void OnDestroy() => _tween.Kill();
}
