/*
 * Checks the order of component callbacks and the frames on which coroutine waits resume, by
 * stepping a HeadlessHost by hand. Recorder writes each callback into one static list, which a
 * test clears between phases so that each assertion sees only its own phase. Seq instead marks the
 * frame number after each wait in a list of its own. Each test makes its host before any scene
 * object and disposes it at the end.
 */
using System.Collections;
using Trilane.Platform;

namespace Trilane.Platform.Tests;

public class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Static, so the test can read it without an instance; entries from every Recorder land
        /// here in call order.
        /// </summary>
        public static readonly List<string> Calls = new();
        public string Id = "";
        protected internal override void Awake() => Calls.Add(Id + ".Awake");
        protected internal override void OnEnable() => Calls.Add(Id + ".OnEnable");
        protected internal override void Start() => Calls.Add(Id + ".Start");
        protected internal override void FixedUpdate() => Calls.Add(Id + ".FixedUpdate");
        protected internal override void Update() => Calls.Add(Id + ".Update");
        protected internal override void LateUpdate() => Calls.Add(Id + ".LateUpdate");
        protected internal override void OnDisable() => Calls.Add(Id + ".OnDisable");
        protected internal override void OnDestroy() => Calls.Add(Id + ".OnDestroy");
    }

    [Fact]
    public void Callbacks_run_in_documented_order_and_five_steps_fall_in_six_frames()
    {
        using var host = new HeadlessHost();
        Recorder.Calls.Clear();
        var go = new SceneObject("a");
        var r = go.AddComponent<Recorder>();
        r.Id = "a";
        // Awake/OnEnable happen during AddComponent, before Id was set.
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, Recorder.Calls);
        Recorder.Calls.Clear();
        host.Step();
        Assert.Equal(new[] { "a.Start", "a.Update", "a.LateUpdate" }, Recorder.Calls);
        Recorder.Calls.Clear();
        // Six frames of 1/60 s make 0.1 s, which holds five fixed steps of 0.02 s.
        host.Step(6);
        Assert.Equal(5, Recorder.Calls.Count(c => c == "a.FixedUpdate"));
        Assert.Equal(6, Recorder.Calls.Count(c => c == "a.Update"));
        Recorder.Calls.Clear();
        // Destroy only marks the object; the teardown callbacks run during the next Step.
        EngineObject.Destroy(go);
        Assert.False(go.IsDestroyed);
        host.Step();
        Assert.True(go.IsDestroyed);
        // The suffix test drops Update, LateUpdate and FixedUpdate alike, leaving only the
        // teardown pair.
        Assert.Equal(new[] { "a.OnDisable", "a.OnDestroy" }, Recorder.Calls.Where(c => !c.EndsWith("Update")).ToArray());
    }

    private sealed class Seq : Behaviour
    {
        public readonly List<(string, long)> Marks = new();
        public IEnumerator Run()
        {
            Marks.Add(("start", Time.FrameCount));
            yield return null;
            Marks.Add(("next", Time.FrameCount));
            // Half a second is 30 frames, so a wait begun on frame 1 ends on frame 31.
            yield return new WaitForSeconds(0.5f);
            Marks.Add(("half", Time.FrameCount));
            // Yielding an enumerator runs it to its end first, then resumes here within the same
            // frame.
            yield return Inner();
            Marks.Add(("after-inner", Time.FrameCount));
            yield return new WaitForFixedUpdate();
            Marks.Add(("fixed", Time.FrameCount));
        }
        private IEnumerator Inner()
        {
            // A wait of zero seconds still costs one frame: 31 becomes 32.
            yield return new WaitForSeconds(0f);
            Marks.Add(("inner", Time.FrameCount));
        }
    }

    [Fact]
    public void Sequence_waits_resume_on_the_expected_frames()
    {
        using var host = new HeadlessHost();
        var s = new SceneObject("s").AddComponent<Seq>();
        s.StartCoroutine(s.Run());
        host.Step(60);
        Assert.Equal(new[] { ("start", 0L), ("next", 1L), ("half", 31L), ("inner", 32L), ("after-inner", 32L), ("fixed", 33L) }, s.Marks);
    }

    [Fact]
    public void Destroying_the_object_ends_its_sequences()
    {
        using var host = new HeadlessHost();
        var s = new SceneObject("s").AddComponent<Seq>();
        var h = s.StartCoroutine(s.Run());
        host.Step(2);
        EngineObject.Destroy(s.SceneObject);
        host.Step(60);
        Assert.True(h.IsDone);
        // Only "start" and "next" were marked; a surviving sequence would have added "half" during
        // the 60 further frames.
        Assert.Equal(2, s.Marks.Count);
    }
}
