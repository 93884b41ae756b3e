using System.Numerics;
using Trilane.Platform;

namespace Trilane.Demos;

/// <summary>
/// Drives one stage runner as a careful player would: runs down its lane, waits before a ride until a
/// free snap point (the right colour on a coloured wheel) comes to its head, lets the ride carry it,
/// gets up and goes on; after the finish it runs to its lane's pole ride.
/// </summary>
public sealed class StageRunner : Behaviour
{
    public RunnerRig Rig = null!;
    public TimingCharacterScript Body = null!;
    public RideDemoStage Stage = null!;
    public float Speed = 1f;
    public bool Hold = true;
    public bool Waiting;

    private readonly RideTiming _timing = new();
    private bool _posed;
    private bool _wasInVehicle;

    private float LaneX => RideKit.LaneX(Body.charControl?.lane ?? 1);

    protected override void FixedUpdate()
    {
        ref var c = ref Rig.Controller.Control;
        var controllerBody = Rig.Controller.Body!;
        if (Body.isInVehicle)
        {
            _wasInVehicle = true;
            c.move = Vector3.Zero;
            return;
        }
        if (_wasInVehicle)
        {
            _wasInVehicle = false;
            // Let go at rest, so a spinning ride does not fling its rider off the platform.
            Body.SetRagdollVelocityZero();
        }
        if (Body.didEnd && !_posed && Rig.Controller.IsGrounded)
        {
            // The winner's pose: the body follows the animation where it landed, and stays there.
            _posed = true;
            Rig.Ragdoll.SwitchToKinematicMode();
            Rig.Ragdoll.SetState(PuppetState.Puppet);
            controllerBody.Velocity = Vector3.Zero;
            controllerBody.IsKinematic = true;
            var poses = RunnerClips.WinStateNames;
            if (poses.Count > 0) Rig.Animator.Play(poses[(Body.charControl?.lane ?? 1) % poses.Count]);
        }
        if (_posed) { c.move = Vector3.Zero; return; }
        var pos = Rig.Position;
        var target = Body.didFinish && Body.GetCorrespondingLevelEnd() is { vehicleRb: { } pole }
            ? new Vector3(pole.Transform.Position.X, 0f, pole.Transform.Position.Z)
            : new Vector3(LaneX, 0f, pos.Z + 6f);
        var to = target - pos;
        to.Y = 0f;
        Waiting = _timing.ShouldWait(Body, Speed);
        bool go = Hold && !Waiting && !Body.didEnd && Rig.Controller.IsStanding && to.LengthSquared() > 0.01f;
        c.move = go ? Mathx.Normalized(new Vector3(to.X * 1.5f, 0f, to.Z)) * Speed : Vector3.Zero;
        c.lookPos = pos + new Vector3(to.X, 0f, MathF.Max(1f, to.Z));
    }
}
