/*
 * Checks GameEvent, which holds persistent calls, bound to a target and a method name, and
 * listeners added as delegates at run time. Invoke runs the persistent calls first, then the
 * listeners in the order they were added. The components below record what reaches them, so each
 * test binds calls, invokes and compares the records. Log captures hold the errors that some tests
 * cause on purpose.
 */
namespace Trilane.Platform.Tests;

public class EventsTests
{
    private sealed class Manager : Behaviour
    {
        public readonly List<string> Calls = new();
        public void Ping() => Calls.Add("ping");
        /// <summary>
        /// Private on purpose: a bound call finds its method by name and must reach this one as
        /// well.
        /// </summary>
        private void Score(int n) => Calls.Add($"int {n}");
        public void Scale(float f) => Calls.Add($"float {f}");
        public void Say(string s) => Calls.Add($"string {s}");
        public void Toggle(bool b) => Calls.Add($"bool {b}");
        /// <summary>
        /// The instance id tells a copy from its template, since both have the same name.
        /// </summary>
        public void Focus(SceneObject o) => Calls.Add($"object {o.Name}#{o.InstanceId}");
        public void Fail() => throw new InvalidOperationException("boom");
    }

    private sealed class Button : Component
    {
        public GameEvent OnClick = new();
    }

    [Fact]
    public void Bound_calls_run_first_then_listeners_in_order_and_a_throwing_one_does_not_stop_the_rest()
    {
        using var host = new HeadlessHost();
        var m = new SceneObject("M").AddComponent<Manager>();
        var order = new List<string>();
        var e = new GameEvent<int>();
        // The failing call is bound first, so the ping shows that the calls after it still run.
        // The throwing listener sits between two others for the same reason.
        e.AddPersistentCall(m, nameof(Manager.Fail));
        e.AddPersistentCall(m, nameof(Manager.Ping));
        e.AddListener(v => order.Add($"first {v}"));
        e.AddListener(_ => throw new InvalidOperationException("listener"));
        e.AddListener(v => order.Add($"last {v}"));

        using var cap = Log.Capture();
        e.Invoke(3);

        Assert.Equal(new[] { "ping" }, m.Calls);
        Assert.Equal(new[] { "first 3", "last 3" }, order);
        var errors = cap.At(LogLevel.Error).ToArray();
        // One error for each exception, in the order they were thrown: the bound call, then the
        // listener.
        Assert.Equal(2, errors.Length);
        Assert.Contains("boom", errors[0]);
        Assert.Contains("listener", errors[1]);
    }

    [Fact]
    public void Changes_made_while_invoking_take_effect_next_time()
    {
        var e = new GameEvent();
        var calls = new List<string>();
        Action? self = null;
        Action late = () => calls.Add("late");
        // Removes itself and adds another while the event is running. The first Invoke still goes
        // through the listeners it started with, giving "self" and "other"; the second gives
        // "other" and "late".
        self = () => { calls.Add("self"); e.RemoveListener(self!); e.AddListener(late); };
        e.AddListener(self);
        e.AddListener(() => calls.Add("other"));

        e.Invoke();
        e.Invoke();
        e.RemoveAllListeners();
        e.Invoke();

        Assert.Equal(new[] { "self", "other", "other", "late" }, calls);
        Assert.Equal(0, e.ListenerCount);
    }

    [Theory]
    [InlineData(CallArgument.None, "Ping", "ping")]
    [InlineData(CallArgument.Int, "Score", "int 7")]
    [InlineData(CallArgument.Float, "Scale", "float 0.5")]
    [InlineData(CallArgument.String, "Say", "string hi")]
    [InlineData(CallArgument.Bool, "Toggle", "bool True")]
    public void Bound_calls_pass_their_argument_to_public_and_private_methods(CallArgument kind, string method, string expected)
    {
        using var host = new HeadlessHost();
        var m = new SceneObject("M").AddComponent<Manager>();
        var e = new GameEvent();
        var call = e.AddPersistentCall(m, method);
        // Sets the argument on the call already bound, so it applies to later invokes. Invoking
        // twice shows that it stays in place.
        _ = kind switch
        {
            CallArgument.Int => call.WithInt(7),
            CallArgument.Float => call.WithFloat(0.5f),
            CallArgument.String => call.WithString("hi"),
            CallArgument.Bool => call.WithBool(true),
            _ => call,
        };
        e.Invoke();
        e.Invoke();
        Assert.Equal(new[] { expected, expected }, m.Calls);
    }

    [Fact]
    public void Missing_method_is_logged_once_and_dead_targets_are_skipped()
    {
        using var host = new HeadlessHost();
        var m = new SceneObject("M").AddComponent<Manager>();
        var dead = new SceneObject("Dead").AddComponent<Manager>();
        // Destroyed before it is bound, so the event holds a dead target from the start. That call
        // is skipped without an error.
        EngineObject.DestroyImmediate(dead.SceneObject);
        var e = new GameEvent();
        e.AddPersistentCall(m, "NoSuchMethodHere");
        e.AddPersistentCall(dead, nameof(Manager.Ping));
        e.AddPersistentCall(m, nameof(Manager.Ping));

        using var cap = Log.Capture();
        e.Invoke();
        e.Invoke();

        // Two invokes leave one error, so the failed lookup is not reported again. The valid call
        // bound last still runs both times.
        var error = Assert.Single(cap.At(LogLevel.Error));
        Assert.Contains("NoSuchMethodHere", error);
        Assert.Equal(new[] { "ping", "ping" }, m.Calls);
        Assert.Empty(dead.Calls);
    }

    [Fact]
    public void Bound_calls_in_a_template_target_the_copys_own_objects()
    {
        using var host = new HeadlessHost();
        var outside = new SceneObject("Outside").AddComponent<Manager>();
        var t = SceneObject.CreateTemplate("Menu");
        var manager = t.AddComponent<Manager>();
        var buttonObj = new SceneObject("Play", t.Transform);
        var button = buttonObj.AddComponent<Button>();
        // The target and the object argument both lie inside the template, so instantiating must
        // point both at the copy's own objects. The next call's target lies outside and must stay
        // as it is.
        button.OnClick.AddPersistentCall(manager, nameof(Manager.Focus)).WithObject(buttonObj);
        button.OnClick.AddPersistentCall(outside, nameof(Manager.Ping));
        // Would log an error or throw if it were carried over; the listener count of 0 below
        // confirms that it was not.
        button.OnClick.AddListener(() => throw new InvalidOperationException("runtime listeners are not copied"));

        // Instantiating from a component copies its whole object and returns the matching
        // component on the copy.
        var copyManager = Templates.Instantiate(manager);
        var copy = copyManager.GetComponentInChildren<Button>()!;
        copy.OnClick.Invoke();

        Assert.NotSame(manager, copyManager);
        Assert.Equal(new[] { $"object Play#{copy.SceneObject.InstanceId}" }, copyManager.Calls);
        Assert.Empty(manager.Calls);
        Assert.Equal(new[] { "ping" }, outside.Calls);
        Assert.Equal(0, copy.OnClick.ListenerCount);
    }

    private sealed class Tally : Behaviour
    {
        public int Sum;
        public void Add(int n) => Sum += n;
        public void One() => Sum++;
    }

    [Fact]
    public void Invoking_allocates_nothing_once_warm()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("T").AddComponent<Tally>();
        var e = new GameEvent();
        e.AddPersistentCall(t, nameof(Tally.Add)).WithInt(2);
        e.AddPersistentCall(t, nameof(Tally.One));
        Action listener = t.One;
        e.AddListener(listener);
        // Reflection-bound calls switch to a compiled invoker after a number of calls; warm well past it.
        for (int i = 0; i < 2000; i++) e.Invoke();

        var baseline = t.Sum;
        Assert.Equal(0, Allocations.Steady(e.Invoke, iterations: 100));
        // Each invoke adds 2 + 1 + 1 = 4, so a round of 100 adds 400. Checking the remainder holds
        // for any number of whole rounds, while a missed call would show.
        Assert.True(t.Sum > baseline && (t.Sum - baseline) % 400 == 0, "every invoke reached all four calls");
    }
}
