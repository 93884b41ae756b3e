using System.Numerics;
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>A runner on a long floor, and checks shared by the ragdoll tests.</summary>
internal static class RagdollTestKit
{
    public static RunnerRig Runner(bool isBot = false, bool ground = true)
    {
        if (ground)
        {
            var g = new SceneObject("Floor");
            g.Transform.Position = new Vector3(0, -0.5f, 0);
            g.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 600);
        }
        return RunnerFigures.Build(null, isBot, RunnerPalette.Default);
    }

    public static void Run(RunnerRig rig, float amount = 1f)
    {
        ref var c = ref rig.Controller.Control;
        c.move = Vector3.UnitZ * amount;
        c.lookPos = rig.Position + new Vector3(0, 0, 20);
    }

    /// <summary>Largest body speed; fails on a non-finite position or velocity.</summary>
    public static float MaxBodySpeed(RunnerRig rig)
    {
        float max = 0f;
        foreach (var b in rig.Ragdoll.Bodies)
        {
            var p = b.Position; var v = b.Velocity;
            Assert.True(float.IsFinite(p.X + p.Y + p.Z) && float.IsFinite(v.X + v.Y + v.Z), $"{b.Name} went non-finite");
            max = MathF.Max(max, v.Length());
        }
        return max;
    }

    /// <summary>Throws a ball of <paramref name="mass"/> at the runner's chest at <paramref name="speed"/> m/s.</summary>
    public static Rigidbody ThrowBall(RunnerRig rig, float mass, float speed)
    {
        var chest = rig.Ragdoll.Muscle(HumanBone.Spine).Body.Position;
        var o = new SceneObject("Ball");
        o.Transform.Position = chest + new Vector3(0, 0.1f, 1.5f);
        o.AddComponent<SphereCollider>().Radius = 0.2f;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0, 0, -speed);
        return rb;
    }
}
