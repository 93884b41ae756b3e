/*
 * Checks that state reached through static calls belongs to the engine in use, and how the engine
 * treats throwing callbacks, misuse and lookups. Small private components act as probes: they
 * count updates, throw, or touch an object from another thread. The side-by-side test runs one
 * engine per thread and compares a summary string from each. The other tests work on a headless
 * host on the test's own thread and step frames by hand.
 */
using System.Collections;

namespace Trilane.Platform.Tests;

/// <summary>What belongs to one engine, the callback-exception policy, the checks on misuse and the lookup registry.</summary>
public class EngineStateTests
{
    /// <summary>
    /// Static, yet its value is held per engine; 7 is what an engine sees until it writes its own.
    /// </summary>
    private static readonly EngineLocal<int> s_counter = new(7);

    private sealed class Manager : Singleton<Manager> { }

    private sealed class Thrower : Behaviour
    {
        public int Updates;
        /// <summary>
        /// Counts before throwing, so Updates shows how often the engine called it even though no
        /// call completes.
        /// </summary>
        protected internal override void Update() { Updates++; throw new InvalidOperationException("update failed on purpose"); }
    }

    private sealed class Later : Behaviour
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    private sealed class OffThread : Behaviour
    {
        public SceneObject? Target;
        public Exception? Caught;
        protected internal override void Update()
        {
            // Runs inside the frame. Join keeps that frame open until the other thread is done, so
            // Caught is set before Step returns. The catch is needed because an exception left
            // unhandled on a plain thread ends the process.
            var t = new Thread(() => { try { Target!.SetActive(false); } catch (Exception e) { Caught = e; } });
            t.Start();
            t.Join();
        }
    }

    private sealed class Lines : ILogSink
    {
        public readonly List<string> Heard = new();
        /// <summary>
        /// The lock keeps the list whole if entries arrive from more than one thread.
        /// </summary>
        public void Write(in LogEntry entry) { lock (Heard) Heard.Add(entry.Message); }
    }

    /// <summary>Sets every per-engine value to something derived from <paramref name="n"/>, waits for the other engine to do the same, then reads.</summary>
    private static string RunOwnEngine(int n, Barrier both)
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = n });
        var lines = new Lines();
        host.Engine.LogSinks.Add(lines);
        Log.Info("engine " + n);
        PlayerSettings.SetInt("n", n);
        Layers.Define(20, "Layer" + n);
        RenderSettings.FogStartDistance = n;
        s_counter.Value = n;
        Haptics.Enabled = n % 2 == 0;
        EventLog.Record("test", "n" + n);
        new SceneObject("Manager" + n).AddComponent<Manager>();
        // The first draw of this engine's stream. It is compared below with the first draw of a
        // fresh RandomStream of the same seed, which fails if the other engine's seed or draws
        // reached this one.
        var draw = Rand.Value;
        // The first wait holds both engines until each has written all its values; the second
        // holds them until both have stepped. Without them one engine could finish before the
        // other began, and shared state would go unnoticed.
        both.SignalAndWait();
        host.Step(3);
        both.SignalAndWait();
        return string.Join(",", PlayerSettings.GetInt("n"), Layers.LayerToName(20), RenderSettings.FogStartDistance, s_counter.Value,
            Haptics.Enabled, EventLog.Entries.Single().Name, Singleton<Manager>.I!.SceneObject.Name, Rand.Seed, draw == new RandomStream(n).Value,
            string.Join("+", lines.Heard));
    }

    [Fact]
    public void Two_engines_running_side_by_side_each_keep_their_own_state()
    {
        using var both = new Barrier(2);
        var results = new string[2];
        var threads = new[] { 1, 2 }.Select(n => new Thread(() => results[n - 1] = RunOwnEngine(n, both))).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        // Haptics are on only for even n, so the two engines differ there too. The last part shows
        // that each sink heard just its own engine's message.
        Assert.Equal("1,Layer1,1,1,False,n1,Manager1,1,True,engine 1", results[0]);
        Assert.Equal("2,Layer2,2,2,True,n2,Manager2,2,True,engine 2", results[1]);
    }

    [Fact]
    public void A_per_engine_value_starts_from_its_initial_value_in_each_new_engine()
    {
        Assert.Equal(7, s_counter.Value);                      // no engine: the initial value
        // Without an engine a read falls back to the initial value, but a write throws.
        Assert.Throws<InvalidOperationException>(() => s_counter.Value = 1);
        // The first host is disposed at the end of this statement, so the 3 is gone with it when
        // the second engine starts.
        using (var first = new HeadlessHost()) s_counter.Value = 3;
        using var second = new HeadlessHost();
        Assert.Equal(7, s_counter.Value);
    }

    [Theory]
    [InlineData(CallbackErrors.Throw, false, true)]
    [InlineData(CallbackErrors.Throw, true, false)]
    [InlineData(CallbackErrors.Log, true, false)]
    public void A_throwing_callback_escapes_the_frame_only_when_strict_and_not_expected(CallbackErrors policy, bool capture, bool escapes)
    {
        using var host = new HeadlessHost(new EngineOptions { CallbackErrors = policy });
        var obj = new SceneObject("a");
        var thrower = obj.AddComponent<Thrower>();
        var later = new SceneObject("b").AddComponent<Later>();
        // An open capture marks errors as expected, so even the Throw policy then logs the
        // exception and lets the frame go on.
        using var cap = capture ? Log.Capture() : null;
        if (escapes)
        {
            Assert.Equal("update failed on purpose", Assert.Throws<InvalidOperationException>(() => host.Step()).Message);
            return;
        }
        host.Step(2);
        // Both ran in both frames: the exception neither stops components after it nor switches
        // off the one that threw.
        Assert.Equal((2, 2), (thrower.Updates, later.Updates));
        // Both cases that get this far open a capture, so cap is not null here. The message must
        // name the component type and its object.
        Assert.Equal(2, cap!.At(LogLevel.Error).Count(m => m.Contains("update failed on purpose") && m.Contains("Thrower on 'a'")));
    }

    [Fact]
    public void Errors_outside_a_capture_are_kept_for_the_test_and_errors_inside_are_not()
    {
        // Taking the errors also clears them, so this call discards what was kept earlier and the
        // checks below start from nothing.
        Log.TakeUncapturedErrors();
        using (var cap = Log.Capture()) Log.Error("expected");
        Assert.Empty(Log.TakeUncapturedErrors());
        Log.Error("nobody expected this");
        Log.Warning("a warning is not an error");
        Assert.Equal(["nobody expected this"], Log.TakeUncapturedErrors().Select(e => e.Message));
        Assert.Empty(Log.TakeUncapturedErrors());
    }

    [Fact]
    public void Misuse_of_the_engine_throws_with_a_precise_message()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Gone");
        var later = obj.AddComponent<Later>();
        EngineObject.DestroyImmediate(obj);
        Assert.Contains("'Gone', which is destroyed", Assert.Throws<InvalidOperationException>(() => obj.AddComponent<Later>()).Message);
        Assert.Contains("which is destroyed", Assert.Throws<InvalidOperationException>(() => later.StartCoroutine(Idle())).Message);

        var live = new SceneObject("Live");
        // A Transform can't be destroyed apart from its object. The call is refused, so the object
        // stays usable as the target below.
        Assert.Contains("destroy the object instead", Assert.Throws<InvalidOperationException>(() => EngineObject.DestroyImmediate(live.Transform)).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => Application.VSyncCount = 2);

        var watcher = new SceneObject("Watcher").AddComponent<OffThread>();
        watcher.Target = live;
        // The step runs OffThread.Update, whose SetActive from a second thread must be refused
        // with the object left active.
        host.Step();
        Assert.Contains("while the engine runs a frame on thread", Assert.IsType<InvalidOperationException>(watcher.Caught).Message);
        Assert.True(live.ActiveSelf);

        // The using declaration disposes the host again at the end of the method, so Dispose has
        // to accept a second call.
        host.Dispose();
        Assert.Throws<ObjectDisposedException>(() => host.Step());

        // Only gives StartCoroutine something to take; the call throws before the body matters.
        static IEnumerator Idle() { yield break; }
    }

    [Fact]
    public void Singletons_and_tags_are_found_by_registry_from_waking_to_destruction()
    {
        using var host = new HeadlessHost();
        Assert.Null(Singleton<Manager>.I);
        var dormant = new SceneObject("Dormant");
        // Must come before AddComponent: on an active object the component would wake and register
        // at once.
        dormant.SetActive(false);
        dormant.AddComponent<Manager>();
        Assert.Null(Singleton<Manager>.I);                      // never woken: not registered

        var first = new SceneObject("First").AddComponent<Manager>();
        var second = new SceneObject("Second").AddComponent<Manager>();
        Assert.Same(first, Singleton<Manager>.I);
        first.SceneObject.SetActive(false);
        Assert.Same(first, Singleton<Manager>.I);               // woken once, still there while inactive
        // With the first gone, the lookup moves on to the next one registered.
        EngineObject.DestroyImmediate(first.SceneObject);
        Assert.Same(second, Singleton<Manager>.I);
        // Destroys just the component, and that is enough to unregister it. The dormant Manager
        // still exists, so the null below also shows that Find passes over it.
        EngineObject.DestroyImmediate(second);
        Assert.Null(SceneLookup.Find<Manager>());

        var tagged = new SceneObject("Tagged") { Tag = "Marker" };
        Assert.Same(tagged, SceneObject.FindWithTag("Marker"));
        tagged.Tag = "Other";
        Assert.Null(SceneObject.FindWithTag("Marker"));
        Assert.Same(tagged, Assert.Single(host.Engine.Scenes.FindAllWithTag("Other")));
        tagged.SetActive(false);
        Assert.Null(SceneObject.FindWithTag("Other"));           // tag lookups see active objects only
        // Made active again so that the empty result below comes from the destruction and not from
        // being inactive.
        tagged.SetActive(true);
        EngineObject.DestroyImmediate(tagged);
        Assert.Empty(host.Engine.Scenes.FindAllWithTag("Other"));
    }

    [Fact]
    public void An_unseeded_particle_system_draws_from_the_stream_of_looks_not_the_gameplay_one()
    {
        // Runs five frames in a fresh engine with a fixed seed and returns the next gameplay draw.
        // A single gameplay draw taken by the particle system would shift the stream and change
        // the result.
        float NextGameplayDraw(bool withEffect)
        {
            using var host = new HeadlessHost(new EngineOptions { Seed = 42 });
            if (withEffect) new SceneObject("Sparks").AddComponent<ParticleSystem>();
            host.Step(5);
            return Rand.Value;
        }
        Assert.Equal(NextGameplayDraw(false), NextGameplayDraw(true));
        using var check = new HeadlessHost(new EngineOptions { Seed = 42 });
        // The first draws of both streams under one seed differ, so the cosmetic stream is not a
        // copy of the gameplay one.
        Assert.NotEqual(Rand.Value, Rand.Cosmetic.Value);
    }
}
