namespace Trilane;

/// <summary>The run controller's ride state until the real controller lands.</summary>
public partial class CharControlTiming
{
    public TimingSnap? currentSnap;
    public bool isConstraintActive = true;
}
