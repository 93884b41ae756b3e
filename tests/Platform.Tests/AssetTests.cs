using System.Collections;
using System.Numerics;

namespace Trilane.Platform.Tests;

public class AssetTests
{
    private static SceneObject Piece(string name)
    {
        var t = SceneObject.CreateTemplate(name);
        new SceneObject("exit", t.Transform);
        return t;
    }

    private sealed class Waiter : Behaviour
    {
        public long DoneFrame = -1;
        public IEnumerator Wait(IYieldAwaitable h)
        {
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
        Assert.Equal(1, w.DoneFrame);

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
        using var cap = Log.Capture();
        var h = host.Engine.Assets.LoadAsync("nope");
        host.Step();
        Assert.True(h.IsDone);
        Assert.Equal(AssetStatus.Failed, h.Status);
        Assert.Null(h.Result);
        Assert.Contains("Asset 'nope' is not in the catalogue", cap.Messages);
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
        cat.Register("broken", () => throw new InvalidOperationException("no parts"));
        var h = instance ? cat.InstantiateAsync(key, Vector3.Zero, Quaternion.Identity) : cat.LoadAsync(key);
        host.Step();
        Assert.Equal((true, AssetStatus.Failed), (h.IsDone, h.Status));
        Assert.Contains(error, cap.At(LogLevel.Error));
        Assert.False(cat.IsLoaded(key));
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
        Assert.Equal((true, 0), (cat.IsLoaded("p"), cat.LoadCount("p")));
        var load = cat.LoadAsync("p");
        host.Step();
        Assert.Equal((1, 1), (cat.LoadCount("p"), cat.BuildCount));
        cat.Release(load);
        Assert.False(cat.IsLoaded("p"));
    }

    [Fact]
    public void Releasing_the_last_load_frees_the_template_so_the_next_load_builds_it_again()
    {
        using var host = new HeadlessHost();
        var cat = host.Engine.Assets;
        cat.Register("p", () => Piece("P"));
        var a = cat.LoadAsync("p");
        var b = cat.LoadAsync("p");
        host.Step();
        Assert.Same(a.Result, b.Result);
        cat.Release(a);
        Assert.True(cat.IsLoaded("p"));
        cat.Release(b);
        Assert.False(cat.IsLoaded("p"));
        Assert.True(b.Result!.IsDestroyed);
        Assert.False(b.IsValid());
        var c = cat.LoadAsync("p");
        host.Step();
        Assert.Equal(2, cat.BuildCount);
        Assert.False(c.Result!.IsDestroyed);
    }

    [Fact]
    public void Resources_load_by_path_synchronously_and_log_missing_paths()
    {
        using var host = new HeadlessHost();
        using var cap = Log.Capture();
        host.Engine.ResourceStore.Register("Levels/Level 1", () => Piece("Level 1"));
        Assert.Equal("Level 1", Resources.Load("Levels/Level 1")!.Name);
        Assert.Same(Resources.Load("Levels/Level 1"), Resources.Load("Levels/Level 1"));
        Assert.Null(Resources.Load("Levels/Level 9"));
        Assert.Contains("Resource not found: 'Levels/Level 9'", cap.Messages);
        Assert.Equal(new[] { "Levels/Level 1" }, host.Engine.ResourceStore.PathsUnder("Levels").ToArray());
    }
}

public class AwaitedWorkTests
{
    [Fact]
    public void Work_awaited_off_the_engine_thread_continues_on_it_in_the_next_frame_and_a_throwing_one_is_logged()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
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
        Assert.True(SpinWait.SpinUntil(() => host.Engine.Sync.Pending == 2, 60_000), "both continuations wait for the engine");
        Assert.Null(ranOn);
        host.Step();
        Assert.Equal(engineThread, ranOn);
        // The failure of an async void call is raised through the context as well: one frame later.
        host.Step();
        Assert.Contains(log.Messages, m => m.Contains("late failure"));
    }
}
