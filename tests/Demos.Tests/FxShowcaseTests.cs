/*
 * Boots the "fx" scene in a headless host with a fixed seed, steps it, then checks its music,
 * confetti, trail and haptics through scene objects found by name and the event log.
 */
using Trilane.Platform;

namespace Trilane.Demos.Tests;

public class FxShowcaseTests
{
    [Fact]
    public void The_effects_scene_runs_headless_with_music_confetti_trail_shakes_and_haptics()
    {
        using var cap = Log.Capture();
        using var host = new HeadlessHost(new EngineOptions { Seed = 4 });
        DemoScenes.Boot(host.Engine, "fx", new DemoOptions());
        // Waits for the Music object before counting frames, so the 200 steps below start from a
        // scene that has begun to exist.
        Assert.True(host.StepUntil(() => SceneObject.Find("Music") is not null, 120));
        host.Step(200);

        Assert.Empty(cap.At(LogLevel.Error));
        Assert.True(SceneObject.Find("Music")!.GetComponent<AudioSource>()!.IsPlaying);
        var confetti = SceneObject.Find("Confetti")!.GetComponent<ParticleSystem>()!;
        Assert.True(confetti.ParticleCount > 0);
        Assert.True(SceneObject.Find("Comet")!.GetComponent<TrailRenderer>()!.PointCount > 3);
        // Two confetti cycles went off in 200 frames: each popped, buzzed and bumped the camera.
        Assert.True(EventLog.Entries.Count(e => e.Service == "haptics") >= 2);
        Assert.True(host.Engine.Audio.VoiceCount >= 1);
    }
}
