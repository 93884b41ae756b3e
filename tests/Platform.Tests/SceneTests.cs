/*
 * Tests the scene object model: life-cycle callbacks, lookups, singletons, delayed calls,
 * background scene loading, error handling in callbacks, and the random source. All but the random
 * test open a HeadlessHost first and move time on only by stepping it, so results depend on
 * counted steps and not on the wall clock. Small private behaviours record what was called on
 * them, and the tests compare those records after each step.
 */
using System.Collections;

namespace Trilane.Platform.Tests;

public class SceneTests
{
    /// <summary>
    /// Counts each callback, so a test can tell "once" from "at least once".
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Awakes, Enables, Disables, Starts, Destroys;
        protected internal override void Awake() => Awakes++;
        protected internal override void OnEnable() => Enables++;
        protected internal override void OnDisable() => Disables++;
        protected internal override void Start() => Starts++;
        protected internal override void OnDestroy() => Destroys++;
    }

    private sealed class Manager : Singleton<Manager> { }

    [Fact]
    public void Active_in_hierarchy_follows_parents_and_wakes_late_children_once()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = new SceneObject("c", parent.Transform);
        var c = child.AddComponent<Counter>();
        // Adding a component under an inactive parent puts off Awake; it runs when the parent is
        // activated below.
        Assert.Equal(0, c.Awakes);                       // not alive under an inactive parent
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal((1, 1), (c.Awakes, c.Enables));
        // Awake and OnEnable ran inside SetActive, but Start waits for the next step.
        host.Step();
        Assert.Equal(1, c.Starts);

        parent.SetActive(false);
        parent.SetActive(true);
        host.Step();
        // Turning the parent off and on adds one disable and one enable, while Awake and Start
        // stay at 1.
        Assert.Equal((1, 2, 1, 1), (c.Awakes, c.Enables, c.Disables, c.Starts));

        c.Enabled = false;
        Assert.Equal(2, c.Disables);
        // Destroying the parent takes the child and its components with it.
        EngineObject.DestroyImmediate(parent);
        Assert.Equal(1, c.Destroys);
        Assert.True(child.IsDestroyed);
        Assert.False(child.IsAlive());
    }

    [Fact]
    public void Finds_by_type_tag_and_name_with_and_without_inactive()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a") { Tag = "Player" };
        var hidden = new SceneObject("hidden");
        hidden.AddComponent<Counter>();
        hidden.SetActive(false);
        // The plain search skips components on inactive objects; only the flag brings them in.
        Assert.Null(SceneObject.FindObjectOfType<Counter>());
        Assert.NotNull(SceneObject.FindObjectOfType<Counter>(includeInactive: true));
        Assert.Same(a, SceneObject.FindWithTag("Player"));
        Assert.Same(a, SceneObject.Find("a"));
        Assert.Null(SceneObject.Find("hidden"));
        // The chain is a, mid, deep, so both searches below must cross more than one level.
        var deep = new SceneObject("deep", new SceneObject("mid", a.Transform).Transform);
        var counter = deep.AddComponent<Counter>();
        Assert.Same(counter, a.GetComponentInChildren<Counter>());
        var top = a.AddComponent<Manager>();
        Assert.Same(top, deep.GetComponentInParent<Manager>());
    }

    [Fact]
    public void Singleton_finds_caches_refinds_after_destroy_and_never_creates()
    {
        using var host = new HeadlessHost();
        // Reading the singleton with none in the scene gives null and must not make one.
        Assert.Null(Manager.I);
        var first = new SceneObject("m1").AddComponent<Manager>();
        Assert.Same(first, Manager.I);
        EngineObject.DestroyImmediate(first.SceneObject);
        // The value cached above now refers to a destroyed object, so it must be dropped and not
        // returned.
        Assert.Null(Manager.I);
        var second = new SceneObject("m2").AddComponent<Manager>();
        Assert.Same(second, Manager.I);
        // Only the second manager is left, which also shows that the null reads created none.
        Assert.Single(SceneObject.FindObjectsOfType<Manager>());
    }

    [Fact]
    public void Delayed_calls_fire_once_after_scaled_time_and_stop_all_cancels()
    {
        using var host = new HeadlessHost();
        int fired = 0;
        UtilityRoutines.Instance.DelayedCall(0.5f, () => fired++);
        // A null callback is accepted and its wait runs out without an effect.
        UtilityRoutines.Instance.DelayedCall(0.1f, null);
        // Total time goes from 0.45 s, short of the 0.5 s wait, to 0.55 s, just past it.
        host.StepSeconds(0.45f);
        Assert.Equal(0, fired);
        host.StepSeconds(0.1f);
        Assert.Equal(1, fired);

        UtilityRoutines.Instance.DelayedCall(0.2f, () => fired++);
        UtilityRoutines.Instance.StopAll();
        host.StepSeconds(1f);
        Assert.Equal(1, fired);

        // Slow motion stretches the wait.
        Time.TimeScale = 0.05f;
        // At scale 0.05 a wait of 0.1 lasts 2 s of stepping: 1.5 s gives 0.075, and 0.6 s more
        // gives 0.105.
        UtilityRoutines.Instance.DelayedCall(0.1f, () => fired++);
        host.StepSeconds(1.5f);
        Assert.Equal(1, fired);
        host.StepSeconds(0.6f);
        Assert.Equal(2, fired);
    }

    [Fact]
    public void Delayed_calls_with_state_keep_their_own_state_and_wait_and_may_start_more_from_their_callback()
    {
        using var host = new HeadlessHost();
        var u = UtilityRoutines.Instance;
        var fired = new List<string>();
        // The first callback starts the next call while its own is still finishing.
        u.DelayedCall(0.1f, static s => { s.fired.Add("a"); s.u.DelayedCall(0.3f, static f => f.Add("c"), s.fired); }, (fired, u));
        u.DelayedCall(0.2f, static f => f.Add("b"), fired);
        var stopped = u.DelayedCall(0.25f, static f => f.Add("stopped"), fired);
        host.StepSeconds(0.15f);
        Assert.Equal(["a"], fired);
        // Stopped at 0.15 s, before its 0.25 s is up; the calls for "b" and "c" must go on
        // untouched.
        u.StopCoroutine(stopped);
        host.StepSeconds(0.2f);
        Assert.Equal(["a", "b"], fired);
        host.StepSeconds(0.1f);
        Assert.Equal(["a", "b", "c"], fired);

        // Calls made one after another, each after the last has fired, and one made at once with a zero wait.
        for (int i = 0; i < 3; i++)
        {
            // Each call carries its own n, so a reused slot still holding old state would show up
            // as a repeated number.
            u.DelayedCall(0.05f, static s => s.f.Add("d" + s.n), (f: fired, n: i));
            host.StepSeconds(0.1f);
        }
        u.DelayedCall(0f, static f => f.Add("e"), fired);
        // The count is still 6 (a, b, c, d0, d1, d2): a zero wait does not fire inside DelayedCall
        // but on the next step.
        Assert.Equal(6, fired.Count);
        host.Step();
        Assert.Equal(["a", "b", "c", "d0", "d1", "d2", "e"], fired);
    }

    private sealed class Loader : Behaviour
    {
        public readonly List<float> Progress = new();
        public SceneLoadOperation? Op;
        public IEnumerator Load()
        {
            Op = SceneManager.LoadSceneAsync(1);
            // Must be set before the first yield, or the load could finish before the test looks
            // at it.
            Op.AllowSceneActivation = false;
            while (Op.Progress < 0.9f) { Progress.Add(Op.Progress); yield return null; }
            Progress.Add(Op.Progress);
        }
    }

    /// <summary>
    /// Each yield reports the part done, 0.25 up to 1, and gives the loader a point to pause
    /// between pieces.
    /// </summary>
    private static IEnumerable<float> BuildLevel(Scene s)
    {
        for (int i = 1; i <= 4; i++)
        {
            new SceneObject("piece" + i).AddComponent<Counter>();
            yield return i / 4f;
        }
    }

    [Fact]
    public void Background_load_holds_at_0_9_until_activation_then_replaces_the_scene_keeping_persistent_objects()
    {
        using var host = new HeadlessHost();
        // The first scene is built in one go and returns an empty sequence, as it has no progress
        // to report.
        host.Engine.Loader.Register(0, "first", s => { new SceneObject("loader").AddComponent<Loader>(); return []; });
        host.Engine.Loader.Register(1, "second", BuildLevel);
        SceneManager.LoadScene(0);
        host.Step();
        var keeper = new SceneObject("keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        var loader = SceneObject.FindObjectOfType<Loader>()!;
        loader.StartCoroutine(loader.Load());
        // More steps than the four pieces need, so progress has stopped moving when it is read.
        host.Step(20);
        Assert.Equal(0.9f, loader.Op!.Progress, 3);
        Assert.False(loader.Op.IsDone);
        Assert.Null(SceneObject.FindObjectOfType<Counter>());   // built but not running
        // Pairs each value with its successor: progress may stand still but never go back.
        Assert.True(loader.Progress.Zip(loader.Progress.Skip(1)).All(p => p.First <= p.Second));

        loader.Op.AllowSceneActivation = true;
        host.Step();
        Assert.True(loader.Op.IsDone);
        Assert.Equal(4, SceneObject.FindObjectsOfType<Counter>().Length);
        // The loader belonged to the replaced scene, yet its operation object can still be read
        // after it is gone.
        Assert.True(loader.IsDestroyed);
        Assert.True(keeper.IsAlive());
        Assert.Equal("second", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Throwing_callbacks_are_logged_and_do_not_stop_the_frame()
    {
        using var host = new HeadlessHost();
        using var cap = Log.Capture();
        var bad = new SceneObject("bad").AddComponent<Thrower>();
        var good = new SceneObject("good").AddComponent<Counter>();
        // "bad" throws on its updates, and "good" must still get its Start in the same frames.
        host.Step(3);
        Assert.Equal(1, good.Starts);
        Assert.Contains(cap.At(LogLevel.Error), m => m.Contains("InvalidOperationException") && m.Contains("'bad'"));
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Random_ranges_include_float_ends_and_exclude_int_upper_end()
    {
        Rand.InitState(7);
        // A fixed seed makes the 2000 draws repeatable, and that many draws reach all three
        // values.
        var ints = Enumerable.Range(0, 2000).Select(_ => Rand.Range(0, 3)).ToHashSet();
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, ints);
        // With equal ends the range is empty, and the lower end is returned.
        Assert.Equal(5, Rand.Range(5, 5));
        Assert.All(Enumerable.Range(0, 2000).Select(_ => Rand.Range(-1f, 1f)), v => Assert.InRange(v, -1f, 1f));
        Rand.InitState(42);
        var a = Enumerable.Range(0, 5).Select(_ => Rand.Value).ToArray();
        Rand.InitState(42);
        Assert.Equal(a, Enumerable.Range(0, 5).Select(_ => Rand.Value).ToArray());
    }
}
