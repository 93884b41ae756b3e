namespace Trilane.Platform;

// Joints: built before the step, checked for breaking after it.
public sealed partial class PhysicsWorld
{
    private readonly List<Joint> _jointScratch = new();

    /// <summary>Bodies taken out of the package's world, which takes their constraints with them.</summary>
    internal int BodyRemovals { get; private set; }

    private void SyncJoints()
    {
        // The clock sits behind a flow-local lookup: read it once a step, not per joint.
        var fixedStep = CurrentStep;
        foreach (var j in _joints) j.Sync(this, fixedStep);
    }

    private void CheckJointBreaks(float dt)
    {
        _jointScratch.Clear();
        foreach (var j in _joints) if (j.ShouldBreak(dt)) _jointScratch.Add(j);
        foreach (var j in _jointScratch)
        {
            Log.Info($"{j.GetType().Name} on '{j.Name}' broke.");
            j.RemoveConstraints();
            EngineObject.Destroy(j);
        }
        _jointScratch.Clear();
    }
}
