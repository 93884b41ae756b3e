using System.Numerics;

namespace Trilane.Platform;

/// <summary>What a <see cref="TweenAnimationComponent"/> animates on its object.</summary>
public enum TweenAnimationKind { Move, LocalMove, Rotate, LocalRotate, Scale, Fade, Color }

/// <summary>
/// An authored tween on its own object. The tween is made at Start, or earlier by the first
/// <see cref="GetFirstTween"/>, so settings made in code after adding the component count; whoever
/// takes the tween can change it (update kind, loops, play, kill).
/// Move and rotate drive the object's <see cref="Rigidbody"/> when it has one and
/// <see cref="DriveBody"/> is on. Fade drives the object's <see cref="CanvasGroup"/>, else an
/// <see cref="ITweenAlpha"/> component, else a graphic's alpha; colour drives its graphic (image or text).
/// </summary>
public sealed class TweenAnimationComponent : Behaviour
{
    private Tween _tween;
    private bool _made;

    public TweenAnimationKind Kind { get; set; } = TweenAnimationKind.Move;
    /// <summary>End position, Euler angles or scale.</summary>
    public Vector3 EndValue { get; set; }
    /// <summary>End opacity for <see cref="TweenAnimationKind.Fade"/>.</summary>
    public float EndAlpha { get; set; }
    public Color EndColor { get; set; } = Color.White;
    public RotateMode RotateMode { get; set; } = RotateMode.Fast;
    public float Duration { get; set; } = 1f;
    public float Delay { get; set; }
    public Ease Ease { get; set; } = Ease.OutQuad;
    public int Loops { get; set; } = 1;
    public LoopType LoopType { get; set; } = LoopType.Restart;
    public bool Relative { get; set; }
    public bool DriveBody { get; set; } = true;
    public bool AutoPlay { get; set; } = true;
    public bool AutoKill { get; set; } = true;
    public UpdateKind UpdateKind { get; set; } = UpdateKind.Frame;
    public bool IgnoreTimeScale { get; set; }

    protected internal override void Start()
    {
        if (!_made) CreateTween();
    }

    /// <summary>The authored tween (made now if Start has not run yet); stale once killed or auto-killed.</summary>
    public Tween GetFirstTween()
    {
        if (!_made) CreateTween();
        return _tween;
    }

    /// <summary>Makes the tween again from the current settings.</summary>
    public Tween CreateTween()
    {
        _tween.Kill();
        _made = true;
        _tween = Make();
        if (!_tween.IsActive) return _tween;
        _tween.SetDelay(Delay).SetEase(Ease).SetLoops(Loops, LoopType).SetRelative(Relative)
            .SetAutoKill(AutoKill).SetUpdate(UpdateKind, IgnoreTimeScale).SetId(this);
        if (!AutoPlay) _tween.Pause();
        return _tween;
    }

    private Tween Make()
    {
        var body = DriveBody ? GetComponent<Rigidbody>() : null;
        switch (Kind)
        {
            case TweenAnimationKind.Move: return body is not null ? body.TweenMove(EndValue, Duration) : Transform.TweenMove(EndValue, Duration);
            case TweenAnimationKind.LocalMove: return body is not null ? body.TweenLocalMove(EndValue, Duration) : Transform.TweenLocalMove(EndValue, Duration);
            case TweenAnimationKind.Rotate: return body is not null ? body.TweenRotate(EndValue, Duration, RotateMode) : Transform.TweenRotate(EndValue, Duration, RotateMode);
            case TweenAnimationKind.LocalRotate: return Transform.TweenLocalRotate(EndValue, Duration, RotateMode);
            case TweenAnimationKind.Scale: return Transform.TweenScale(EndValue, Duration);
            case TweenAnimationKind.Fade:
                if (GetComponent<CanvasGroup>() is { } group) return group.TweenFade(EndAlpha, Duration);
                if (GetComponent<ITweenAlpha>() is { } alpha) return alpha.TweenFade(EndAlpha, Duration);
                if (GetComponent<Graphic>() is { } faded) return faded.TweenFade(EndAlpha, Duration);
                break;
            case TweenAnimationKind.Color:
                if (GetComponent<Graphic>() is { } graphic) return graphic.TweenColor(EndColor, Duration);
                if (GetComponent<ITweenColor>() is { } color) return color.TweenColor(EndColor, Duration);
                break;
        }
        Log.Error($"TweenAnimationComponent on '{Name}': nothing on the object to {Kind.ToString().ToLowerInvariant()}");
        return default;
    }

    public void Play() => _tween.Play();
    public void Pause() => _tween.Pause();
    public void Kill() => _tween.Kill();

    protected internal override void OnDestroy() => _tween.Kill();
}
