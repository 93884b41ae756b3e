using System.Collections;
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>
/// The two start-up scenes driven headless for many frames: the preloader hands over to the game
/// scene, and a template instanced into the running game lives by the engine's order and clocks.
/// </summary>
public class StartUpScenesTests
{

    private sealed class Probe : Behaviour
    {
        public static readonly List<string> Log = new();
        public Probe? Partner;          // points inside the template, must be remapped
        public long StartFrame = -1;
        public int FixedSteps, Frames;
        public readonly List<(string wait, long frame)> Resumed = new();

        protected override void Awake() => Log.Add($"{Name}.Awake");
        protected override void OnEnable() => Log.Add($"{Name}.OnEnable");
        protected override void Start() { StartFrame = Time.FrameCount; Log.Add($"{Name}.Start"); StartCoroutine(Waits()); }
        public readonly List<long> StepFrames = new();
        protected override void FixedUpdate() { FixedSteps++; StepFrames.Add(Time.FrameCount); }
        protected override void Update() => Frames++;

        private IEnumerator Waits()
        {
            yield return new WaitForSeconds(0.5f);
            Resumed.Add(("seconds", Time.FrameCount));
            yield return new WaitForFixedUpdate();
            Resumed.Add(("fixed", Time.FrameCount));
            yield return WaitForEndOfFrame.Instance;
            Resumed.Add(("end", Time.FrameCount));
            yield return new WaitUntil(() => Frames >= 60);
            Resumed.Add(("until", Time.FrameCount));
        }
    }

    [Fact]
    public void The_preloader_hands_over_and_a_template_in_the_running_game_follows_the_frame_order()
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 3 });
        GameScenes.Boot(host.Engine);
        host.Step();
        Assert.Equal("Preloader", SceneManager.ActiveScene.Name);
        Assert.True(host.StepUntil(() => SceneManager.ActiveScene.Name == "Game", 600));
        Assert.NotNull(SceneObject.FindObjectOfType<GameManager>());
        host.Step(200);

        Probe.Log.Clear();
        var template = SceneObject.CreateTemplate("Pair");
        var a = new SceneObject("A", template.Transform).AddComponent<Probe>();
        var b = new SceneObject("B", template.Transform).AddComponent<Probe>();
        a.Partner = b;
        var copy = Templates.Instantiate(template);
        var ca = copy.Transform.GetChild(0).SceneObject.GetComponent<Probe>()!;
        var cb = copy.Transform.GetChild(1).SceneObject.GetComponent<Probe>()!;
        Assert.Same(cb, ca.Partner);
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable" }, Probe.Log);
        Assert.Equal(-1, a.StartFrame);                   // the template itself never runs

        long created = host.Frame;
        host.Step(120);
        Assert.Equal(created + 1, ca.StartFrame);
        Assert.Equal(100, ca.FixedSteps);                 // 5 physics steps per 6 frames at 60 fps
        Assert.Equal(120, ca.Frames);
        // A physics-step wait resumes in the next frame that takes a step: one frame in six takes none.
        long seconds = created + 31, stepped = ca.StepFrames.First(f => f > seconds);
        Assert.InRange(stepped - seconds, 1, 2);
        Assert.Equal(new[] { ("seconds", seconds), ("fixed", stepped), ("end", stepped), ("until", created + 60) }, ca.Resumed);
    }
}
