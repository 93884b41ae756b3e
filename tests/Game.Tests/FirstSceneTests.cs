using System.Collections;
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>The two start-up scenes driven headless: preloader, background load, switch, and the preview scene's life.</summary>
public class FirstSceneTests
{
    private sealed class Probe : Behaviour
    {
        public static readonly List<string> Log = new();
        public Probe? Partner;          // points inside the template, must be remapped
        public long AwakeFrame = -1, StartFrame = -1;
        public int FixedSteps, Frames;

        protected override void Awake() { AwakeFrame = Time.FrameCount; Log.Add($"{Name}.Awake"); }
        protected override void OnEnable() => Log.Add($"{Name}.OnEnable");
        protected override void Start() { StartFrame = Time.FrameCount; Log.Add($"{Name}.Start"); StartCoroutine(Waits()); }
        protected override void FixedUpdate() => FixedSteps++;
        protected override void Update() => Frames++;
        public readonly List<(string wait, long frame)> Resumed = new();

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
    public void Preloader_loads_the_game_scene_then_its_objects_live_through_a_steady_run()
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 3 });
        GameScenes.Boot(host.Engine);
        host.Step();
        var loader = SceneObject.FindObjectOfType<FirstScene.PreviewLoader>()!;
        Assert.NotNull(loader);

        // The game scene is built behind the logo but waits at 0.9 for the minimum logo time.
        host.Step(30);
        Assert.Equal(0.9f, loader.Operation!.Progress, 3);
        Assert.Equal("Preloader", SceneManager.ActiveScene.Name);

        Assert.True(host.StepUntil(() => SceneManager.ActiveScene.Name == "Game", 200));
        Assert.True(loader.IsDestroyed);
        var preview = SceneObject.FindObjectOfType<FirstScene.PreviewScene>()!;
        Assert.True(host.StepUntil(() => preview.FadeDone, 60));
        Assert.Equal(0f, preview.Fade!.Alpha);

        // A template instanced into the running scene: remapped reference, lifecycle order, waits.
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
        Assert.Equal(-1, a.AwakeFrame);                  // the template itself never runs

        long created = host.Frame;
        host.Step(120);
        Assert.Equal(created + 1, ca.StartFrame);
        Assert.Equal(100, ca.FixedSteps);                 // 5 physics steps per 6 frames at 60 fps
        Assert.Equal(120, ca.Frames);
        Assert.Equal(new[] { ("seconds", created + 31), ("fixed", created + 32), ("end", created + 32), ("until", created + 60) }, ca.Resumed);

        // A press on the preview's button belongs to the UI: it clicks, and it is not a game finger.
        var button = SceneObject.FindObjectOfType<Button>()!;
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        button.SceneObject.RectTransform!.GetWorldCorners(corners);
        var centre = UiSpace.CanvasToScreen(new System.Numerics.Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2));
        host.Press(centre);
        host.Step();
        Assert.Empty(Input.Fingers);
        Assert.Single(Input.AllFingers);
        host.Release();
        host.Step(2);
        Assert.Equal(1, preview.Presses);
        host.Press(new System.Numerics.Vector2(20, 480));
        host.Step();
        Assert.Single(Input.Fingers);
    }
}
