using Trilane.Platform;

namespace Trilane;

// Stand-in until the runner body lands: what the level build sets and reads.
public sealed class TimingCharacterScript : Behaviour
{
    public ActiveRagdoll? ragdollController;
    public Rigidbody? hipRb;
    public PathHolder? charPath;
    public Customizable? currentCustomizable;
    public bool isBot;
    public int finishPlace = 1;
}
