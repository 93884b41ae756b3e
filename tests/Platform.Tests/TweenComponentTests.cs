/*
 * Runs PathTweenComponent and TweenAnimationComponent on scene objects under a headless host
 * stepped by frame counts. Settings are made before the tween is built, which happens at Start or
 * when the tween is first asked for. After that a test controls the component, or reaches its
 * tween to add callbacks, and reads the body, transform or sibling that the tween drives.
 */
using System.Numerics;

namespace Trilane.Platform.Tests;

/// <summary>The authored tween components, driven frame by frame.</summary>
public class TweenComponentTests
{
    /// <summary>
    /// The last leg runs straight along +Z, which is why the body ends facing +Z in the path test.
    /// </summary>
    private static readonly Vector3[] Route = [new(0, 0, 5), new(5, 0, 10), new(5, 0, 20)];

    [Fact]
    public void Path_component_sweeps_a_kinematic_body_on_physics_steps_and_pauses()
    {
        using var host = new HeadlessHost();
        var go = new SceneObject("platform");
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var path = go.AddComponent<PathTweenComponent>();
        path.Waypoints.AddRange(Route);
        path.Duration = 1f;
        path.LookAhead = 0.05f;
        int steps = 0;

        host.Step(1);                                       // Start makes the tween
        // Added after the first frame, when the tween exists. That frame of 1/60 s is too short
        // for a 0.02 s step, so no step goes uncounted.
        path.Tween.OnUpdate(() => steps++);
        host.Step(30);
        Assert.Equal(25, steps);                            // 0.5 s of 0.02 s steps, not 30 frames
        Assert.True(body.Position.Z > 0f);

        path.Pause();
        var held = body.Position;
        host.Step(30);
        Assert.Equal(held, body.Position);

        path.Play();
        // 25 of the 50 steps are left, 0.5 s; 40 frames give 0.67 s, so the path comes to its end.
        host.Step(40);
        Assert.Equal(Route[^1], body.Position);
        Assert.True(Vector3.Distance(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, body.Rotation)) < 0.05f);
        Assert.False(path.IsPlaying);

        path.Play();                                        // finished: plays again from the start
        host.Step(6);
        Assert.True(body.Position.Z < 5f);
    }

    [Fact]
    public void Animation_component_tween_can_be_taken_over_and_killed()
    {
        using var host = new HeadlessHost();
        var go = new SceneObject("pulse");
        var anim = go.AddComponent<TweenAnimationComponent>();
        anim.Kind = TweenAnimationKind.Scale;
        anim.EndValue = new Vector3(2f);
        anim.Duration = 0.2f;
        anim.AutoPlay = false;

        host.Step(10);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);  // not auto-played

        int steps = 0;
        anim.GetFirstTween().SetUpdate(UpdateKind.Physics).SetLoops(-1, LoopType.Yoyo).OnStepComplete(() => steps++).Play();
        host.Step(12);                                      // 0.2 s = 10 steps: one loop out
        Assert.Equal(new Vector3(2f), go.Transform.LocalScale);
        host.Step(12);
        Assert.Equal(Vector3.One, go.Transform.LocalScale); // and back
        Assert.Equal(2, steps);

        anim.GetFirstTween().Kill();
        host.Step(6);
        Assert.False(anim.GetFirstTween().IsActive);
        Assert.Equal(2, steps);
    }

    /// <summary>
    /// Gives the fade something to drive: a sibling on the same scene object that offers an alpha.
    /// </summary>
    private sealed class Panel : Behaviour, ITweenAlpha
    {
        public float Alpha { get; set; } = 1f;
    }

    [Fact]
    public void Animation_component_fades_a_sibling_and_reports_a_missing_one()
    {
        using var host = new HeadlessHost();
        using var cap = Log.Capture();
        var go = new SceneObject("panel");
        var panel = go.AddComponent<Panel>();
        var fade = go.AddComponent<TweenAnimationComponent>();
        fade.Kind = TweenAnimationKind.Fade;
        fade.Duration = 0.25f;
        host.Step(16);                                      // made at Start on the first frame
        // EndValue is left unset, and the fade then goes to 0; its 0.25 s take 15 frames.
        Assert.Equal(0f, panel.Alpha);

        var lonely = new SceneObject("lonely").AddComponent<TweenAnimationComponent>();
        lonely.Kind = TweenAnimationKind.Color;
        // No frame has run for this object, so the tween is asked for before Start; without
        // anything to colour, an inactive one comes back and the error names the object.
        Assert.False(lonely.GetFirstTween().IsActive);
        Assert.Contains(cap.At(LogLevel.Error), m => m.Contains("lonely"));
    }
}
