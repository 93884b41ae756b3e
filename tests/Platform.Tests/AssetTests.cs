/*
 * Exercises the asset catalogue, the resource store, the memory watch and the engine's queue of
 * awaited continuations, mostly on a headless host whose frames advance when a test calls Step.
 * Catalogue loads and instances stay pending until a step, so tests make the request, step, and
 * only then read the handle. Resource loads need no step and return the template directly. Piece
 * supplies the templates that factories return, and LoadedAndReleased brings a catalogue to the
 * point where its keys have been released and only the keeping rules decide what survives.
 */
using System.Collections;
using System.Numerics;

namespace Trilane.Platform.Tests;

public class AssetTests
{
    /// <summary>
    /// Gives the template one child named "exit"; tests look for that child in instances to prove
    /// that the hierarchy was copied and not just the root.
    /// </summary>
    private static SceneObject Piece(string name)
    {
        var t = SceneObject.CreateTemplate(name);
        // Passing the parent's transform attaches the child, so the new object needs no variable.
        new SceneObject("exit", t.Transform);
        return t;
    }

    private sealed class Waiter : Behaviour
    {
        /// <summary>
        /// Stays at -1 until the wait ends, a value no real frame count takes.
        /// </summary>
        public long DoneFrame = -1;
        public IEnumerator Wait(IYieldAwaitable h)
        {
            // The sequence is suspended here until the handle is done, so the next line records
            // the frame in which it resumed.
            yield return h;
            DoneFrame = Time.FrameCount;
        }
    }

    [Fact]
    public void Loads_and_instances_complete_on_a_later_frame_and_can_be_awaited_by_sequences()
    {
        using var host = new HeadlessHost();
        var cat = host.Engine.Assets;
        cat.Register("straight", () => Piece("Straight"));
        var load = cat.LoadAsync("straight");
        // The factory itself is synchronous, yet the handle must still be pending: callers get the
        // chance to subscribe before completion.
        Assert.False(load.IsDone);
        var w = new SceneObject("w").AddComponent<Waiter>();
        w.StartCoroutine(w.Wait(load));
        int callbacks = 0;
        load.Completed += _ => callbacks++;
        host.Step();
        Assert.True(load.IsDone);
        Assert.Equal(AssetStatus.Succeeded, load.Status);
        Assert.True(load.Result!.IsTemplate);
        Assert.Equal(1, callbacks);
        // The first step is frame 1, so the waiter resumed in the very frame that completed the
        // load, not one later.
        Assert.Equal(1, w.DoneFrame);

        // The load above is still held, so this request finds the template already built.
        var inst = cat.InstantiateAsync("straight", new Vector3(0, 0, 10), Quaternion.Identity);
        host.Step();
        Assert.True(inst.Result!.ActiveInHierarchy);
        Assert.Equal(new Vector3(0, 0, 10), inst.Result.Transform.Position);
        Assert.Equal("exit", inst.Result.Transform.GetChild(0).Name);
        Assert.Equal(1, cat.BuildCount);          // the loaded template was reused
    }

    [Fact]
    public void Unknown_key_completes_failed_with_a_logged_error_and_never_hangs()
    {
        using var host = new HeadlessHost();
        // The capture has to be open before the step, because the error is logged while the frame
        // runs.
        using var cap = Log.Capture();
        var h = host.Engine.Assets.LoadAsync("nope");
        host.Step();
        Assert.True(h.IsDone);
        Assert.Equal(AssetStatus.Failed, h.Status);
        Assert.Null(h.Result);
        Assert.Contains("Asset 'nope' is not in the catalogue", cap.Messages);
        // An unknown key can be detected without starting a load, and so without a handle to wait
        // for.
        Assert.False(new AssetReference("nope").RuntimeKeyIsValid());
        Assert.False(AssetHandle<SceneObject>.Invalid.IsValid());
    }

    /// <summary>Loads and instances share the template build: both fail the same way and neither hangs.</summary>
    [Theory]
    [InlineData(false, "nope", "Asset 'nope' is not in the catalogue")]
    [InlineData(true, "nope", "Asset 'nope' is not in the catalogue")]
    [InlineData(false, "broken", "Asset 'broken' failed to load: InvalidOperationException: no parts")]
    [InlineData(true, "broken", "Asset 'broken' failed to load: InvalidOperationException: no parts")]
    public void Loads_and_instances_of_unknown_or_failing_assets_complete_failed_with_the_reason(bool instance, string key, string error)
    {
        using var host = new HeadlessHost();
        using var cap = Log.Capture();
        var cat = host.Engine.Assets;
        // The exception is raised while the frame builds the template. It must end up in the
        // handle and the log; if it escaped, Step would throw and the test would fail there.
        cat.Register("broken", () => throw new InvalidOperationException("no parts"));
        var h = instance ? cat.InstantiateAsync(key, Vector3.Zero, Quaternion.Identity) : cat.LoadAsync(key);
        host.Step();
        Assert.Equal((true, AssetStatus.Failed), (h.IsDone, h.Status));
        Assert.Contains(error, cap.At(LogLevel.Error));
        Assert.False(cat.IsLoaded(key));
        // Only builds that yield a template count: the "broken" factory ran and threw, and the
        // count is still 0.
        Assert.Equal(0, cat.BuildCount);
    }

    [Fact]
    public void An_instance_builds_the_template_without_holding_a_load()
    {
        using var host = new HeadlessHost();
        var cat = host.Engine.Assets;
        cat.Register("p", () => Piece("P"));
        cat.InstantiateAsync("p", Vector3.Zero, Quaternion.Identity);
        host.Step();
        // Being loaded and being held are separate facts: the instance left a built template with
        // no load counted against it.
        Assert.Equal((true, 0), (cat.IsLoaded("p"), cat.LoadCount("p")));
        var load = cat.LoadAsync("p");
        host.Step();
        // The load raises the hold count from 0 to 1 but reuses the template, so the build count
        // stays at 1.
        Assert.Equal((1, 1), (cat.LoadCount("p"), cat.BuildCount));
        cat.Release(load);
        // One release is enough to unload, since the instance never added a hold of its own.
        Assert.False(cat.IsLoaded("p"));
    }

    /// <summary>The last release unloads the key; its template is kept built for the next load unless keeping is off.</summary>
    [Theory]
    [InlineData(64, false, 1)]
    [InlineData(0, true, 2)]
    public void Releasing_the_last_load_unloads_the_key_and_keeps_its_template_built_unless_keeping_is_off(int keepLimit, bool destroyed, int builds)
    {
        using var host = new HeadlessHost();
        var cat = host.Engine.Assets;
        // Set before any release, because the release is when a template is either kept or
        // destroyed. With 64 the template survives and the later load reuses it (1 build); with 0
        // it is destroyed and built again (2 builds).
        cat.KeepLimit = keepLimit;
        cat.Register("p", () => Piece("P"));
        // Two loads asked for in the same frame share one build but count as two holds, so it
        // takes two releases to unload the key.
        var a = cat.LoadAsync("p");
        var b = cat.LoadAsync("p");
        host.Step();
        Assert.Same(a.Result, b.Result);
        cat.Release(a);
        Assert.True(cat.IsLoaded("p"));
        cat.Release(b);
        Assert.False(cat.IsLoaded("p"));
        // Release invalidates the handle but leaves its Result readable, which the checks below
        // rely on to inspect the old template.
        Assert.False(b.IsValid());
        Assert.Equal((destroyed, !destroyed), (b.Result!.IsDestroyed, cat.IsKept("p")));

        var c = cat.LoadAsync("p");
        host.Step();
        Assert.Equal(builds, cat.BuildCount);
        // The two results differ exactly when the old template was destroyed; otherwise the kept
        // one is handed out again.
        Assert.Equal(destroyed, !ReferenceEquals(b.Result, c.Result));
        Assert.False(c.Result!.IsDestroyed);
        // Loading takes the template back out of the kept set, so the key is loaded and no longer
        // kept.
        Assert.Equal((true, 1, false), (cat.IsLoaded("p"), cat.LoadCount("p"), cat.IsKept("p")));
        // An instance of a kept template is a fresh copy, not the template itself.
        var inst = cat.InstantiateAsync("p", Vector3.Zero, Quaternion.Identity);
        host.Step();
        Assert.False(inst.Result!.IsTemplate);
        Assert.Equal("exit", inst.Result.Transform.GetChild(0).Name);
    }

    /// <summary>
    /// Loads and releases the keys one at a time in the order given, so that order is also their
    /// release order. The returned map holds on to each template, letting tests see whether it was
    /// destroyed after the catalogue let go of it.
    /// </summary>
    private static (AssetCatalog cat, Dictionary<string, SceneObject> templates) LoadedAndReleased(HeadlessHost host, int keepLimit, Func<string, bool>? keepWhile, params string[] keys)
    {
        var cat = host.Engine.Assets;
        cat.KeepLimit = keepLimit;
        cat.KeepWhile = keepWhile;
        var templates = new Dictionary<string, SceneObject>();
        foreach (var key in keys)
        {
            cat.Register(key, () => Piece(key));
            var load = cat.LoadAsync(key);
            // The result is filled in by the frame, so each load needs its own step before its
            // template can be recorded.
            host.Step();
            templates[key] = load.Result!;
            cat.Release(load);
        }
        return (cat, templates);
    }

    [Fact]
    public void Kept_templates_are_bounded_and_the_least_recently_released_goes_first()
    {
        using var host = new HeadlessHost();
        var (cat, t) = LoadedAndReleased(host, 2, null, "a", "b", "c");
        // With a limit of 2, releasing c would make three kept templates, so a, released first, is
        // destroyed.
        Assert.Equal(2, cat.KeptCount);
        Assert.True(t["a"].IsDestroyed);
        Assert.Equal((false, true, true), (cat.IsKept("a"), cat.IsKept("b"), cat.IsKept("c")));

        // Taking b back and giving it back makes c the oldest.
        var b = cat.LoadAsync("b");
        host.Step();
        Assert.Same(t["b"], b.Result);
        cat.Release(b);
        var a = cat.LoadAsync("a");
        host.Step();
        cat.Release(a);
        // Before a came back the kept order was c, b. Releasing a makes three again, and c is now
        // the oldest.
        Assert.Equal((true, true, false), (cat.IsKept("a"), cat.IsKept("b"), cat.IsKept("c")));
        Assert.True(t["c"].IsDestroyed);
        // Builds were a, b, c and then a again; taking b back cost none.
        Assert.Equal(4, cat.BuildCount);

        // Lowering the limit trims the kept templates at once, with no release or step in between.
        cat.KeepLimit = 0;
        Assert.Equal(0, cat.KeptCount);
        Assert.True(a.Result!.IsDestroyed && t["b"].IsDestroyed);
    }

    [Fact]
    public void A_key_the_filter_no_longer_wants_is_freed_when_it_or_any_other_is_released()
    {
        using var host = new HeadlessHost();
        var wanted = new HashSet<string> { "a", "b" };
        // The filter is a delegate over a live set, so changing the set later changes its answers
        // without the catalogue being told.
        var (cat, t) = LoadedAndReleased(host, 64, wanted.Contains, "a", "b", "c");
        Assert.Equal((true, true, false), (cat.IsKept("a"), cat.IsKept("b"), cat.IsKept("c")));
        // The filter turned c down at its own release, although the limit of 64 was far from
        // reached.
        Assert.True(t["c"].IsDestroyed);

        wanted.Remove("a");
        Assert.True(cat.IsKept("a"));       // nothing asks yet
        cat.Register("d", () => Piece("d"));
        var d = cat.LoadAsync("d");
        host.Step();
        // Releasing d makes the catalogue ask the filter about the templates it already keeps, and
        // a now fails.
        cat.Release(d);
        Assert.Equal((false, true), (cat.IsKept("a"), cat.IsKept("b")));
        Assert.True(t["a"].IsDestroyed);

        // Empties the kept set whatever the filter says: b is still wanted and is destroyed all
        // the same.
        cat.FreeKept();
        Assert.Equal(0, cat.KeptCount);
        Assert.True(t["b"].IsDestroyed);
    }

    [Fact]
    public void A_throwing_filter_is_logged_and_frees_the_template()
    {
        using var host = new HeadlessHost();
        using var cap = Log.Capture();
        // The filter throws inside Release. The helper returns normally, so the exception was
        // contained and treated as a refusal to keep.
        var (cat, t) = LoadedAndReleased(host, 64, _ => throw new InvalidOperationException("no table"), "a");
        Assert.True(t["a"].IsDestroyed);
        Assert.False(cat.IsKept("a"));
        Assert.Contains(cap.At(LogLevel.Error), m => m.Contains("Asset 'a'") && m.Contains("no table"));
        // The registration survives the failure, so the key can simply be built again.
        var again = cat.LoadAsync("a");
        host.Step();
        Assert.Equal(AssetStatus.Succeeded, again.Status);
    }

    [Fact]
    public void Registering_another_factory_for_a_key_frees_the_template_kept_from_the_old_one()
    {
        using var host = new HeadlessHost();
        var (cat, t) = LoadedAndReleased(host, 64, null, "a");
        // Had the old template stayed kept, the next load would have returned it and the new
        // factory would not have run.
        cat.Register("a", () => Piece("A2"));
        Assert.True(t["a"].IsDestroyed);
        var load = cat.LoadAsync("a");
        host.Step();
        Assert.Equal("A2", load.Result!.Name);
    }

    [Fact]
    public void The_memory_watch_signals_after_full_collections()
    {
        var watch = new MemoryPressureWatch();
        // TakeSignal is asked before each round, and waiting for finalizers lets work that a
        // collection sets off finish before the next question. Five rounds bound the loop.
        for (int i = 0; i < 5 && !watch.TakeSignal(); i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        // A further collection after a signal was taken must raise another one, so the watch is
        // not good for one use only.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.True(watch.TakeSignal());
        // Keeps the watch reachable through the collections above; without a later use the runtime
        // may treat a local as dead.
        GC.KeepAlive(watch);
    }

    [Fact]
    public void Resources_load_by_path_synchronously_and_log_missing_paths()
    {
        using var host = new HeadlessHost();
        using var cap = Log.Capture();
        host.Engine.ResourceStore.Register("Levels/Level 1", () => Piece("Level 1"));
        Assert.Equal("Level 1", Resources.Load("Levels/Level 1")!.Name);
        // Repeated loads return the same cached template, not a new build.
        Assert.Same(Resources.Load("Levels/Level 1"), Resources.Load("Levels/Level 1"));
        Assert.Null(Resources.Load("Levels/Level 9"));
        Assert.Contains("Resource not found: 'Levels/Level 9'", cap.Messages);
        Assert.Equal(new[] { "Levels/Level 1" }, host.Engine.ResourceStore.PathsUnder("Levels").ToArray());
    }

    [Fact]
    public void An_unloaded_resource_is_destroyed_and_built_again_on_the_next_load_while_its_copies_stay()
    {
        using var host = new HeadlessHost();
        var store = host.Engine.ResourceStore;
        int builds = 0;
        store.Register("ThemeObjects/1", () => { builds++; return Piece("Scenery"); });
        // Unload reports whether it removed anything: false for a registered path that was never
        // loaded, and below for an unknown one.
        Assert.False(store.Unload("ThemeObjects/1"));
        Assert.False(store.Unload("ThemeObjects/9"));

        var first = Resources.Load("ThemeObjects/1")!;
        var copy = Templates.Instantiate(first);
        Assert.True(store.IsCached("ThemeObjects/1"));
        // The leading space and the backslash show that paths are normalised before lookup; this
        // one matches "ThemeObjects/1".
        Assert.True(store.Unload(" ThemeObjects\\1"));
        Assert.False(store.IsCached("ThemeObjects/1"));
        Assert.True(first.IsDestroyed);
        // A frame passes so that any destruction put off until then would show in the copy.
        host.Step();
        Assert.True(copy.IsAlive());
        Assert.Equal(["exit"], copy.Transform.Children.Select(c => c.SceneObject.Name));

        var second = Resources.Load("ThemeObjects/1")!;
        Assert.NotSame(first, second);
        Assert.Equal(2, builds);
        Assert.Same(second, Resources.Load("ThemeObjects/1"));
        Assert.Equal(2, builds);
    }
}

public class AwaitedWorkTests
{
    [Fact]
    public void Work_awaited_off_the_engine_thread_continues_on_it_in_the_next_frame_and_a_throwing_one_is_logged()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        // The test's own thread creates the host and calls Step, so it is the engine thread.
        var engineThread = Environment.CurrentManagedThreadId;
        int? ranOn = null;
        async Task Continue()
        {
            await Task.Run(() => { });
            ranOn = Environment.CurrentManagedThreadId;
        }
        async void Throw()
        {
            await Task.Run(() => { });
            throw new InvalidOperationException("late failure");
        }
        _ = Continue();
        Throw();
        // The workers finish at an unknown moment, so the test waits until both continuations are
        // queued; stepping earlier could miss one.
        Assert.True(SpinWait.SpinUntil(() => host.Engine.Sync.Pending == 2, 60_000), "both continuations wait for the engine");
        // Nothing has run yet: finishing the work only queues the continuation, and the step runs
        // it.
        Assert.Null(ranOn);
        host.Step();
        Assert.Equal(engineThread, ranOn);
        // The failure of an async void call is raised through the context as well: one frame later.
        host.Step();
        Assert.Contains(log.Messages, m => m.Contains("late failure"));
    }
}
