/*
 * Drives ObjectPooler's static spawn API against one pooler, which the constructor builds with
 * three PlugIn copies and a single MissPlug copy. xUnit makes a new instance of the class for each
 * test, so every test starts with its own host and queues that have not rotated, and Dispose ends
 * that host afterwards. The constructor's Step has to run before any spawn, because it is what
 * fills PoolDictionary. Tests spawn through the Spawn helper when a copy must come back, and call
 * SpawnFromPool directly when null is the expected answer or the rotation matters.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>The pool's rotation, attachment and reset, on a pooler with small one-burst templates.</summary>
public sealed class ObjectPoolerTests : IDisposable
{
    private const int Burst = 5;
    private readonly HeadlessHost _host = new(new EngineOptions { Seed = 3 });
    private readonly ObjectPooler _pooler;

    /// <summary>
    /// Pools is assigned after AddComponent but before Step, so the list is complete when the
    /// pooler starts. The pooler sits at y = -10, so a copy placed relative to it instead of in
    /// world space would miss the asserted positions by ten units.
    /// </summary>
    public ObjectPoolerTests()
    {
        var managers = new SceneObject("Managers");
        managers.Transform.Position = new Vector3(0f, -10f, 0f);
        _pooler = managers.AddComponent<ObjectPooler>();
        _pooler.Pools =
        [
            new ObjectPooler.Pool { Type = ObjectType.PlugIn, Prefab = Template("Pop", new Vector3(0.5f)), Size = 3 },
            new ObjectPooler.Pool { Type = ObjectType.MissPlug, Prefab = Template("Dust", Vector3.One), Size = 1 },
        ];
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// With no looping and no steady rate, the one burst at time zero is the only source of
    /// particles. The live count is therefore either 5 or 0, which lets the tests tell a restart
    /// from an added burst.
    /// </summary>
    private static SceneObject Template(string name, Vector3 scale)
    {
        var t = SceneObject.CreateTemplate(name);
        t.Transform.LocalScale = scale;
        var ps = t.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.RateOverTime = 0f;
        ps.Duration = 0.5f;
        ps.StartLifetime = 0.2f;
        ps.Bursts = [new ParticleBurst(0f, Burst)];
        return t;
    }

    /// <summary>
    /// Turns a null result into a test failure that names the kind, so callers can use the copy
    /// without checking it.
    /// </summary>
    private static SceneObject Spawn(ObjectType type, Vector3 at = default, Transform? parent = null) =>
        ObjectPooler.SpawnFromPool(type, at, Quaternion.Identity, parent) ?? throw new Xunit.Sdk.XunitException($"no copy of {type}");

    [Fact]
    public void Copies_are_made_at_start_under_the_pooler_switched_off()
    {
        var copies = ObjectPooler.PoolDictionary[ObjectType.PlugIn].ToArray();
        Assert.Equal(3, copies.Length);
        Assert.Equal(3, copies.Distinct().Count());
        Assert.All(copies, c =>
        {
            Assert.False(c.ActiveSelf);
            Assert.Same(_pooler.Transform, c.Transform.Parent);
            Assert.Equal(new Vector3(0.5f), ObjectPooler.objToScale[c]);
        });
        Assert.Single(ObjectPooler.PoolDictionary[ObjectType.MissPlug]);
    }

    [Fact]
    public void Spawns_rotate_through_the_copies_and_the_fourth_reuses_the_first()
    {
        var rotation = Mathx.Euler(0f, 90f, 0f);
        // The index goes into x, so each spawn has its own position. The fourth spawn moves the
        // first copy to x = 3, which is what the position assert below reads.
        var spawned = Enumerable.Range(0, 4)
            .Select(i => ObjectPooler.SpawnFromPool(ObjectType.PlugIn, new Vector3(i, 1f, 2f), rotation, null)!)
            .ToArray();

        Assert.Equal(3, spawned.Take(3).Distinct().Count());
        Assert.Same(spawned[0], spawned[3]);
        Assert.True(spawned[0].ActiveSelf);
        Assert.Equal(new Vector3(3f, 1f, 2f), spawned[3].Transform.Position);
        // A dot product near 1 means both quaternions describe the same orientation; the margin
        // absorbs rounding.
        Assert.True(Quaternion.Dot(rotation, spawned[3].Transform.Rotation) > 0.9999f);
        // The other kind's queue is untouched by these spawns.
        Assert.False(ObjectPooler.PoolDictionary[ObjectType.MissPlug].Single().ActiveSelf);
    }

    [Fact]
    public void A_respawned_copy_restarts_its_effect_even_while_it_is_still_playing()
    {
        var copy = Spawn(ObjectType.MissPlug);
        var ps = copy.GetComponent<ParticleSystem>()!;
        _host.Step();
        Assert.Equal(Burst, ps.ParticleCount);
        _host.Step(30);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);

        // This pool holds one copy, so each spawn of the kind returns the same object and the
        // particle system fetched above stays the one under test.
        Assert.Same(copy, Spawn(ObjectType.MissPlug));
        _host.Step();
        Assert.Equal(Burst, ps.ParticleCount);

        // Mid-play, a respawn starts the cycle over instead of adding to it.
        Spawn(ObjectType.MissPlug);
        // A burst added to the running cycle would leave 10 particles; 5 shows that the old ones
        // were cleared.
        _host.Step();
        Assert.Equal(Burst, ps.ParticleCount);
    }

    [Fact]
    public void A_copy_spawned_on_a_parent_stays_attached_until_the_pool_is_reset()
    {
        var runner = new SceneObject("Runner");
        runner.Transform.Position = new Vector3(5f, 0f, 0f);
        runner.Transform.LocalScale = new Vector3(2f);

        // The position is in world space: the parent stands at x = 5 with scale 2, yet the copy
        // must end up at exactly (5, 1, 0).
        var attached = Spawn(ObjectType.PlugIn, new Vector3(5f, 1f, 0f), runner.Transform);
        Assert.Same(runner.Transform, attached.Transform.Parent);
        Assert.Equal(new Vector3(5f, 1f, 0f), attached.Transform.Position);

        Spawn(ObjectType.PlugIn, new Vector3(-1f, 0f, 0f));
        Spawn(ObjectType.PlugIn, new Vector3(-2f, 0f, 0f));
        var again = Spawn(ObjectType.PlugIn, new Vector3(7f, 0f, 0f));   // wraps round, no parent given
        Assert.Same(attached, again);
        Assert.Same(runner.Transform, again.Transform.Parent);

        // Moving the runner by 10 along z carries the copy from z = 0 to z = 10, which proves the
        // attachment is real and not just a stale Parent reference.
        runner.Transform.Position += new Vector3(0f, 0f, 10f);
        Assert.Equal(new Vector3(7f, 0f, 10f), again.Transform.Position);
        // The runner grows while wearing it (an upgrade), so the copy's world scale drifts from its original.
        runner.Transform.LocalScale = new Vector3(3f);

        // Reset has to detach the copy and also write back the recorded local scale, since leaving
        // a scaled parent does not by itself guarantee the original value.
        _pooler.ResetPooler();
        var all = ObjectPooler.PoolDictionary.Values.SelectMany(q => q).ToArray();
        Assert.All(all, c =>
        {
            Assert.False(c.ActiveSelf);
            Assert.Same(_pooler.Transform, c.Transform.Parent);
            Assert.Equal(ObjectPooler.objToScale[c], c.Transform.LocalScale);
        });
        Assert.Equal(0, runner.Transform.ChildCount);
    }

    [Fact]
    public void Reset_keeps_the_queue_order()
    {
        var first = Spawn(ObjectType.PlugIn);
        var second = Spawn(ObjectType.PlugIn);
        _pooler.ResetPooler();
        // Two of the three copies are used, so the next spawn must give the third and the one
        // after it the first. A reset that rebuilt the queue from the start would return the first
        // copy here.
        var third = Spawn(ObjectType.PlugIn);
        Assert.NotSame(first, third);
        Assert.NotSame(second, third);
        Assert.Same(first, Spawn(ObjectType.PlugIn));
    }

    [Fact]
    public void A_kind_without_a_pool_logs_the_warning_and_gives_nothing()
    {
        // The queues are copied to arrays because the dictionary is live; comparing against them
        // later shows that neither contents nor order moved.
        var before = ObjectPooler.PoolDictionary.ToDictionary(kv => kv.Key, kv => kv.Value.ToArray());
        using var cap = Log.Capture();
        Assert.Null(ObjectPooler.SpawnFromPool(ObjectType.Fail, Vector3.Zero, Quaternion.Identity, null));
        Assert.Equal(["Type Yanlış"], cap.Messages);
        Assert.Equal(LogLevel.Warning, cap.Entries[0].Level);
        foreach (var (type, copies) in before)
        {
            Assert.Equal(copies, ObjectPooler.PoolDictionary[type]);
            Assert.All(copies, c => Assert.False(c.ActiveSelf));
        }
    }

    [Fact]
    public void A_copy_destroyed_with_its_host_is_never_handed_out_again()
    {
        var host = new SceneObject("Doomed ride");
        var lost = Spawn(ObjectType.MissPlug, parent: host.Transform);
        // Destroying the parent takes the attached copy with it, and that was the only copy of its
        // kind, so the next request has nothing left to give.
        EngineObject.DestroyImmediate(host);
        Assert.True(lost.IsDestroyed);

        using var cap = Log.Capture();
        Assert.Null(ObjectPooler.SpawnFromPool(ObjectType.MissPlug, Vector3.Zero, Quaternion.Identity, null));
        Assert.Contains(cap.At(LogLevel.Error), m => m.Contains("destroyed"));
        _pooler.ResetPooler();   // must not touch the dead copy
        Assert.NotNull(ObjectPooler.SpawnFromPool(ObjectType.PlugIn, Vector3.Zero, Quaternion.Identity, null));
    }

    [Fact]
    public void Pools_of_an_engine_that_is_gone_are_not_handed_out()
    {
        // The pool dictionary is static and can outlive its engine, so a request under the next
        // host must be answered like an unknown kind. The class's Dispose runs afterwards as well,
        // so the host has to accept a second Dispose call.
        _host.Dispose();
        using var next = new HeadlessHost();
        using var cap = Log.Capture();
        Assert.Null(ObjectPooler.SpawnFromPool(ObjectType.PlugIn, Vector3.Zero, Quaternion.Identity, null));
        Assert.True(cap.Contains("Type Yanlış"));
    }
}
