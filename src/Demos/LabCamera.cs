using System.Numerics;
using Trilane.Platform;

namespace Trilane.Demos;

/// <summary>Sits behind and above the runner and follows it, eased.</summary>
internal sealed class LabCamera : Behaviour
{
    public RunnerRig? Runner;
    public Vector3 Offset = new(0f, 3.3f, -5.2f);
    public Vector3 LookAhead = new(0f, 0.9f, 2.5f);
    private Vector3 _focus;

    public void Snap()
    {
        if (Runner is null) return;
        _focus = Focus();
        Place();
    }

    private Vector3 Focus()
    {
        var r = Runner!;
        // Follow the body when it is down or carried, the controller otherwise.
        var at = r.Ragdoll.State == PuppetState.Puppet ? r.Position : r.Ragdoll.HipBody.Position;
        return new Vector3(0f, 0f, at.Z) + new Vector3(at.X * 0.6f, 0f, 0f);
    }

    private void Place()
    {
        Transform.Position = _focus + Offset;
        Transform.LookAt(_focus + LookAhead);
    }

    protected override void LateUpdate()
    {
        if (Runner is null) return;
        _focus = Vector3.Lerp(_focus, Focus(), 1f - MathF.Exp(-6f * Time.DeltaTime));
        Place();
    }
}
