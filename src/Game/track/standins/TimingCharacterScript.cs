using Trilane.Platform;

namespace Trilane;

// Stand-in until the runner body lands: what the level build sets and reads.
public sealed class TimingCharacterScript : Behaviour
{
    public RagdollModeSwitch ragdollController = new();
    public Rigidbody? hipRb;
    public PathHolder? charPath;
    public Customizable? currentCustomizable;
    public bool isBot;
    public int finishPlace = 1;
}

// Stand-in of the active ragdoll's mode switch.
[Serializable]
public sealed class RagdollModeSwitch
{
    public bool isKinematic = true;
    public void SwitchToKinematicMode() => isKinematic = true;
    public void SwitchToActiveMode() => isKinematic = false;
}
