/*
 * Checks that a tween which is killed, loses its target, throws or gets bad input leaves the other
 * tweens alone. Each test starts a host, makes tweens, many with callbacks that raise counters or
 * fill a log, steps frames and compares values, counts and IsActive. Log.Capture is opened before
 * the tweens where messages matter. A Tween is a handle to a body that gets reused, so a handle
 * can outlive the tween it was made for.
 */
using System.Numerics;

namespace Trilane.Platform.Tests;

/// <summary>How tweens end: kills, destroyed targets, conflicts, recycled handles, bad callbacks, control.</summary>
public class TweenLifetimeTests
{
    [Fact]
    public void Kill_by_target_or_id_ends_only_those_tweens()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        int killed = 0, completed = 0;
        a.TweenMove(Vector3.One, 1f).OnKill(() => killed++);
        a.TweenScale(2f, 1f).OnKill(() => killed++);
        var bMove = b.TweenMove(Vector3.One, 1f);
        float v = 0f;
        var tagged = Tween.To(() => v, x => v = x, 1f, 1f).SetId("hud").OnComplete(() => completed++);
        host.Step(10);

        Assert.Equal(2, Tweens.Kill(a));
        // Completing on the kill jumps v to its end value and runs OnComplete; the plain kill
        // above leaves the transform where it was.
        Assert.Equal(1, Tweens.Kill("hud", complete: true));
        Assert.Equal((2, 1, 1f), (killed, completed, v));
        var aPos = a.Position;
        host.Step(10);
        Assert.Equal(aPos, a.Position);
        Assert.True(bMove.IsActive);
        Assert.False(tagged.IsActive);
        Assert.Equal(1, Tweens.ActiveCount);

        Assert.Equal(1, Tweens.KillAll());
        Assert.False(bMove.IsActive);
    }

    [Fact]
    public void A_destroyed_target_ends_its_tweens_quietly()
    {
        using var host = new HeadlessHost();
        using var cap = Log.Capture();
        var go = new SceneObject("doomed");
        int callbacks = 0;
        // All three callbacks share a counter, so after the destroy even OnKill must stay silent.
        var move = go.Transform.TweenMove(Vector3.One, 1f).OnUpdate(() => callbacks++).OnComplete(() => callbacks++).OnKill(() => callbacks++);
        var other = new SceneObject("other").Transform;
        var seq = Tweens.Sequence()
            .Append(other.TweenMove(Vector3.One, 0.2f))
            .Append(go.Transform.TweenScale(3f, 0.2f));
        host.Step(5);
        var before = callbacks;

        EngineObject.Destroy(go);
        host.Step(30);

        Assert.Equal(before, callbacks);
        Assert.False(move.IsActive);
        Assert.Equal(Vector3.One, other.Position);       // the sequence carried on without the dead part
        Assert.False(seq.IsActive);
        Assert.Empty(cap.At(LogLevel.Error));
        Assert.Empty(cap.At(LogLevel.Warning));
    }

    [Fact]
    public void The_newer_tween_of_the_same_value_wins()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("t").Transform;
        int oldKilled = 0, oldCompleted = 0;
        var older = t.TweenMove(new Vector3(10, 0, 0), 1f).OnKill(() => oldKilled++).OnComplete(() => oldCompleted++);
        t.TweenScale(2f, 1f);                      // another value: unaffected
        host.Step(10);

        var newer = t.TweenMove(new Vector3(0, 5, 0), 0.5f);
        host.Step(60);

        Assert.Equal(new Vector3(0, 5, 0), t.Position);
        // The replaced tween is killed once and not completed, so its end position of x = 10 is
        // not applied.
        Assert.Equal((1, 0), (oldKilled, oldCompleted));
        Assert.False(older.IsActive);
        Assert.Equal(new Vector3(2), t.LocalScale);
        Assert.False(newer.IsActive);

        // World and local moves drive the same value.
        var world = t.TweenMove(Vector3.Zero, 1f);
        t.TweenLocalMove(Vector3.One, 1f);
        // The conflict is settled when the local move is made; no frame has to run.
        Assert.False(world.IsActive);
    }

    [Fact]
    public void A_stale_handle_is_ignored_after_its_body_is_recycled()
    {
        using var host = new HeadlessHost();
        float a = 0f, b = 0f;
        var first = Tween.To(() => a, x => a = x, 1f, 1f);
        first.Kill();
        // A frame passes before the next tween is made, and the check below expects the killed
        // tween's body to be free by then.
        host.Step();
        var second = Tween.To(() => b, x => b = x, 1f, 1f);
        // Both handles point to one core, so a handle must carry something more to tell its own
        // tween from a later one.
        Assert.Same(first.core, second.core);     // the same body, reused

        first.Pause();
        first.Kill();
        first.SetLoops(5).OnComplete(() => a = 99f).Complete();
        Assert.True(second.IsPlaying);
        Assert.False(first.IsActive);
        host.Step(60);
        // A stale call that got through would pause or kill the second tween, or set a to 99.
        Assert.Equal((0f, 1f), (a, b));
        Assert.Equal(0, default(Tween).Duration());
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_rest_carry_on()
    {
        using var host = new HeadlessHost();
        using var cap = Log.Capture();
        float bad = 0f, good = 0f;
        var badTween = Tween.To(() => bad, x => bad = x, 1f, 0.5f).OnUpdate(() => throw new InvalidOperationException("boom"));
        float broken = 0f;
        var brokenSetter = Tween.To(() => broken, _ => throw new InvalidOperationException("setter"), 1f, 0.5f);
        Tween.To(() => good, x => good = x, 1f, 0.5f);

        host.Step(30);

        // The OnUpdate that throws does not stop its own tween: bad still reaches 1.
        Assert.Equal((1f, 1f), (bad, good));
        Assert.Contains(cap.At(LogLevel.Error), m => m.Contains("boom"));
        Assert.Contains(cap.At(LogLevel.Error), m => m.Contains("setter"));
        Assert.False(brokenSetter.IsActive);          // a broken setter ends its own tween
        Assert.False(badTween.IsActive);
    }

    [Fact]
    public void Pause_play_backwards_restart_and_complete()
    {
        using var host = new HeadlessHost();
        float v = 0f;
        var log = new List<string>();
        // Without automatic kill the tween outlives its completion and can be restarted below.
        var t = Tween.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).SetAutoKill(false)
            .OnPause(() => log.Add("pause")).OnRewind(() => log.Add("rewind")).OnComplete(() => log.Add("complete"));

        host.Step(30);
        t.Pause();
        host.Step(30);
        Assert.Equal(5f, v, 3);
        Assert.False(t.IsPlaying);

        t.PlayBackwards();
        Assert.True(t.IsBackwards);
        // A quarter second back from half way: 5 falls to 2.5.
        host.Step(15);
        Assert.Equal(2.5f, v, 3);
        Assert.Equal(0.25f, t.ElapsedPercentage(), 3);
        host.Step(20);
        Assert.Equal(0f, v);
        Assert.False(t.IsPlaying);

        t.PlayForward();
        host.Step(6);
        t.Complete();
        Assert.Equal(10f, v);
        Assert.True(t.IsComplete);

        t.Restart();
        Assert.Equal(0f, v);
        host.Step(30);
        Assert.Equal(5f, v, 3);
        t.TogglePause();
        Assert.False(t.IsPlaying);
        t.Kill(complete: true);
        Assert.Equal(10f, v);
        // In order: Pause, arrival at the start going backwards, Complete, Restart, TogglePause,
        // Kill with completion. Stopping at the start logs a rewind but no pause.
        Assert.Equal(new[] { "pause", "rewind", "complete", "rewind", "pause", "complete" }, log);
    }

    [Fact]
    public void Bad_input_makes_no_tween_and_says_why()
    {
        using var host = new HeadlessHost();
        using var cap = Log.Capture();
        Transform? none = null;
        // An extension method can be called on null; here that gives an inactive tween instead of
        // an exception.
        Assert.False(none!.TweenMove(Vector3.One, 1f).IsActive);
        Assert.Equal("getter", Assert.Throws<ArgumentNullException>(() => Tween.To(null!, (float _) => { }, 1f, 1f)).ParamName);
        Assert.False(Tween.Path(new SceneObject("p").Transform, Array.Empty<Vector3>(), 1f).IsActive);
        var nan = new SceneObject("n").Transform.TweenMove(Vector3.One, float.NaN);
        host.Step();
        // The null getter throws, while the null target and the empty path are logged as errors
        // and the NaN duration as a warning.
        Assert.Equal(2, cap.At(LogLevel.Error).Count());
        Assert.Single(cap.At(LogLevel.Warning));
        Assert.False(nan.IsActive);                    // treated as instant
    }
}
