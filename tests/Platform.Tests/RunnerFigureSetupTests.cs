/*
 * Tests that RunnerFigureBuilder takes animator states, get-up state and part tags from the setup
 * it is handed. Each test makes a HeadlessHost first, builds a rig with Setup, steps the host so
 * the animator and ragdoll run, then reads the rig back. No state is shared between cases beyond
 * the two static helpers.
 */
using System.Numerics;

namespace Trilane.Platform.Tests;

/// <summary>The runner builder takes the animator's states, the get-up state and the part tags from its caller.</summary>
public class RunnerFigureSetupTests
{
    // A standing pose and a crouched one, so the animator shows which state it plays.
    private static AnimationClip Pose(string name, float knee) =>
        new AnimationClip(name, 1f, loop: true).SetEulerKeys(HumanBone.LowerLegL, [0f], [new Vector3(knee, 0, 0)]);

    /// <summary>
    /// "Stand" is the default state and "Rise" is the only other one, so a getUp of null or
    /// "Missing" names nothing the animator can play.
    /// </summary>
    private static RunnerFigureSetup Setup(string? getUp) => new(
        a =>
        {
            CharacterParameters.Declare(a.Parameters);
            a.DefaultState = a.AddState("Stand", Pose("Stand", 0f));
            a.AddState("Rise", Pose("Rise", 40f));
        },
        getUp,
        Player: new RagdollTags("PlayerHead", SceneObject.Untagged),
        Bot: new RagdollTags("OtherHead", "OtherHips"));

    [Theory]
    [InlineData(false, "PlayerHead", SceneObject.Untagged)]
    [InlineData(true, "OtherHead", "OtherHips")]
    public void Parts_carry_the_callers_tags_for_a_player_and_for_a_bot(bool isBot, string head, string hips)
    {
        using var host = new HeadlessHost();
        var rig = RunnerFigureBuilder.Build(null, isBot, RunnerPalette.Default, Setup("Rise"));
        Assert.Equal(head, rig.Ragdoll.HeadBody.Tag);
        Assert.Equal(hips, rig.Ragdoll.HipBody.Tag);
        Assert.True(rig.Animator.Parameters.Has(CharacterParameters.Forward));
        // Without these steps the default state would not have been entered yet.
        host.Step(3);   // the animator runs on physics steps
        Assert.Equal("Stand", rig.Animator.CurrentStateName);
    }

    [Theory]
    [InlineData("Rise", "Rise")]
    [InlineData(null, "Stand")]
    [InlineData("Missing", "Stand")]
    public void Getting_up_plays_the_callers_get_up_state_when_the_animator_has_it(string? getUp, string playing)
    {
        using var host = new HeadlessHost();
        var ground = new SceneObject("Floor");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        // The floor is 1 high and centred at y = -0.5, so its top lies at y = 0.
        ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        var rig = RunnerFigureBuilder.Build(null, isBot: false, RunnerPalette.Default, Setup(getUp));
        host.Step(10);
        rig.Ragdoll.SetState(PuppetState.Unpinned);
        // GetUp is called from Unpinned, and the state must be back to Puppet even when there is
        // no state to play.
        rig.Ragdoll.GetUp();
        Assert.Equal(PuppetState.Puppet, rig.Ragdoll.State);
        Assert.Equal(playing, rig.Animator.CurrentStateName);
    }
}
