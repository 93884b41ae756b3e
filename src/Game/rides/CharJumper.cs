using Trilane.Platform;

namespace Trilane;

/// <summary>
/// A jump pad: a runner entering it is launched into a jump with the pad's own jump values. Each
/// runner is launched once per 0.7 s, however many of its body parts come through.
/// </summary>
public sealed class CharJumper : Behaviour
{
    /// <summary>Seconds before the same runner can be launched again.</summary>
    public const float RelaunchSeconds = 0.7f;

    public LayerMask effectingLayers;
    public float forwardSpeedOfJump = 1f;
    public float airSpeed = 6f;
    public float jumpForce = 10f;
    public float airControl = 1f;
    /// <summary>When set the pad does nothing.</summary>
    public bool isActivated;
    public List<TimingCharacterScript> activatedCharacters = new();

    protected override void Start() => RunnerTriggers.HideRenderer(SceneObject);

    protected override void OnTriggerEnter(Collider other) => TryLaunch(other);

    /// <summary>A collider enters the pad: its runner is launched unless the pad is off or launched it lately.</summary>
    public bool TryLaunch(Collider other)
    {
        if (isActivated || !effectingLayers.Contains(other.SceneObject.Layer)) return false;
        return other.GetComponentInParent<TimingCharacterScript>(includeInactive: true) is { } runner && Launch(runner);
    }

    /// <summary>Launches <paramref name="runner"/> unless it was launched in the last 0.7 s; true when it did.</summary>
    public bool Launch(TimingCharacterScript runner)
    {
        if (activatedCharacters.Contains(runner)) return false;
        activatedCharacters.Add(runner);
        UtilityRoutines.Instance.DelayedCall(RelaunchSeconds, static s => s.self.activatedCharacters.Remove(s.runner), (self: this, runner));
        runner.characterThirdPerson?.SetJumpVariables(jumpForce, airControl, airSpeed);
        if (runner.charControlTiming is { } control)
        {
            control.shouldJump = true;
            control.jumpForwardSpeed = forwardSpeedOfJump;
        }
        return true;
    }
}
