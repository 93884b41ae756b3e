/*
 * Checks what is drawn and how runners are made: shirt colour per runner, the head turning to a
 * target, and copies made from one template. Each test builds its runners in a headless host,
 * changes one of them and then compares it with the shared material, its own earlier pose or the
 * other runner. The recurring rule is independence: a change to one runner must not show on
 * another.
 */
using System.Numerics;
using Trilane.Platform;
using static Trilane.Game.Tests.RagdollTestKit;

namespace Trilane.Game.Tests;

/// <summary>The drawn figure's skins, the head look and building runners from a template.</summary>
public class RagdollFigureTests
{
    [Fact]
    public void Changing_one_runners_colour_leaves_the_shared_material_and_other_runners_alone()
    {
        using var host = new HeadlessHost();
        var a = Runner();
        var b = Runner(ground: false);
        var shared = a.Figure.SecondaryRenderers[0].SharedMaterial!;
        var before = shared.Color;
        a.Figure.ChangeMaterialColor(Color.FromHex("#00FF00"));
        Assert.Equal(Color.FromHex("#00FF00"), a.Figure.ShirtColor);
        // The colour sits in a property block on each renderer. Writing it to the shared material
        // would recolour each runner that uses that material.
        Assert.All(a.Figure.SecondaryRenderers, r => Assert.True(r.HasPropertyBlock));
        Assert.Equal(before, shared.Color);
        Assert.Equal(before, b.Figure.ShirtColor);
        Assert.NotNull(a.Figure.HeadSlot);
        // The slot hangs on the physical head body, so whatever is placed in it follows the
        // ragdoll's head.
        Assert.Same(a.Ragdoll.HeadBody.Transform, a.Figure.HeadSlot!.Parent);
    }

    [Fact]
    public void Head_effector_registers_a_moment_after_start_turns_the_head_to_the_target_and_eases_back_when_off()
    {
        using var host = new HeadlessHost();
        var rig = Runner();
        var head = rig.HeadEffector;
        // One default frame is about 0.017 s, longer than the 0.01 s wait, yet the effector is not
        // registered: the wait only begins once it has started within this frame.
        host.Step();
        Assert.False(head.IsRegistered);   // waits 0.01 s after starting
        host.Step(2);
        Assert.True(head.IsRegistered);
        // A LeanModifier may be in the list too, so it is filtered out. Exactly one other entry
        // shows the effector did not register twice.
        Assert.Single(rig.Animator.Modifiers, m => m is not LeanModifier);

        // Seen from the runner, which faces +Z, the target is atan(6/3), about 63 degrees, to the
        // right, inside the 40 to 70 checked below.
        rig.HeadTarget.Position = rig.Position + new Vector3(6f, 1.4f, 3f);   // to the right
        host.StepSeconds(1.5f);
        Assert.InRange(head.Look.X, 40f, 70f);
        var face = rig.TargetSkeleton.Bone(HumanBone.Head).TransformDirection(Vector3.UnitZ);
        Assert.True(face.X > 0.6f, $"the head faces {face}");

        // Look must still be updated after Enabled goes false, otherwise it would stay at its last
        // angle.
        head.Enabled = false;
        host.StepSeconds(1.5f);
        Assert.InRange(MathF.Abs(head.Look.X), 0f, 1f);
    }

    [Fact]
    public void A_template_runner_makes_independent_live_runners()
    {
        using var host = new HeadlessHost();
        // Capturing starts before anything is built, so errors logged while building or copying
        // count as well.
        using var cap = Log.Capture();
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 200);
        var template = SceneObject.CreateTemplate("Bots");
        RunnerFigures.Build(template.Transform, isBot: true, RunnerPalette.Default);

        var one = Templates.Instantiate(template).GetComponentInChildren<RunnerRig>()!;
        var two = Templates.Instantiate(template).GetComponentInChildren<RunnerRig>()!;
        // Both copies start in the same place, so one is moved aside before the first step to keep
        // their bodies from overlapping.
        two.Controller.Teleport(new Vector3(2f, 0f, 0f));
        Assert.NotSame(one.Ragdoll, two.Ragdoll);
        // References inside the template must point into the copy itself, not back to the template
        // or to the other copy.
        Assert.Same(one.Ragdoll, one.Controller.Ragdoll);
        Assert.Equal("BotHead", one.Ragdoll.HeadBody.Tag);
        Run(one);
        host.StepSeconds(2f);
        // Only the first copy was told to run; with shared control state the second would have
        // left too.
        Assert.True(one.Position.Z > 5f && MathF.Abs(two.Position.Z) < 0.3f, $"{one.Position} / {two.Position}");
        Assert.Equal(PuppetState.Puppet, one.Ragdoll.State);
        Assert.Equal(PuppetState.Puppet, two.Ragdoll.State);
        // Teleport has to take the ragdoll along: the hips are at x = 2 as well, not just the
        // controller.
        Assert.InRange(two.Ragdoll.HipBody.Position.X, 1.7f, 2.3f);
        Assert.DoesNotContain(cap.Entries, e => e.Level == LogLevel.Error);
    }
}
