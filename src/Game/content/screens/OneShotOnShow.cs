using Trilane.Platform;

namespace Trilane;

/// <summary>Plays one animator state from its start each time the object is shown, and hides the object when it ends.</summary>
internal sealed class OneShotOnShow : Behaviour
{
    public UiAnimator? Animator;
    public string State = "";

    protected override void OnEnable() => Replay();

    /// <summary>From the start again; back to rest first, so a replay mid-way starts from the authored pose.</summary>
    public void Replay()
    {
        if (Animator is null) return;
        Animator.Stop(immediate: true);
        Animator.Play(State);
    }

    protected override void LateUpdate()
    {
        if (Animator is { IsPlaying: false }) SceneObject.SetActive(false);
    }
}
