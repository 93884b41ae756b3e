/*
 * Runs the effects scene headless for 600 steps and watches the shared object pools to see which
 * kinds emit particles and when the pools fall idle again. A separate theory checks how Parade
 * spreads picked kinds over the grid without booting an engine.
 */
using Trilane.Platform;

namespace Trilane.Demos.Tests;

public class EffectsShowcaseTests
{
    [Fact]
    public void The_effects_demo_shows_several_kinds_at_once_and_resets_after_the_round()
    {
        using var cap = Log.Capture();
        using var host = new HeadlessHost(new EngineOptions { Seed = 2 });
        DemoScenes.Boot(host.Engine, "effects", new DemoOptions());
        Assert.True(host.StepUntil(() => ObjectPooler.PoolDictionary.Count > 0, 60));

        int mostAtOnce = 0;
        bool sawReset = false;
        var seen = new HashSet<ObjectType>();
        for (int frame = 0; frame < 60 * 10; frame++)
        {
            host.Step();
            int showing = 0;
            // A kind counts as showing only when a pooled object is active and one of its systems
            // has live particles, so an activated but empty effect is not counted.
            foreach (var (kind, queue) in ObjectPooler.PoolDictionary)
                if (queue.Any(c => c.ActiveSelf && c.GetComponentsInChildren<ParticleSystem>().Any(p => p.ParticleCount > 0)))
                {
                    showing++;
                    seen.Add(kind);
                }
            mostAtOnce = Math.Max(mostAtOnce, showing);
            // Idle pools count as a reset only once each kind has been seen; otherwise the quiet
            // frames before the first effect would pass.
            if (seen.Count == Enum.GetValues<ObjectType>().Length && ObjectPooler.PoolDictionary.Values.All(q => q.All(c => !c.ActiveSelf)))
                sawReset = true;
        }
        Assert.Equal(Enum.GetValues<ObjectType>().Length, seen.Count);
        Assert.True(mostAtOnce >= 3, $"at most {mostAtOnce} kinds showing at once");
        Assert.True(sawReset);
        Assert.Empty(cap.At(LogLevel.Error));
    }

    /// <summary>
    /// A distinct count of -1 marks the row with nothing picked, which expects the whole enum in
    /// order.
    /// </summary>
    [Theory]
    [InlineData(new ObjectType[0], -1)]
    [InlineData(new[] { ObjectType.PlugIn }, 1)]
    [InlineData(new[] { ObjectType.PlugIn, ObjectType.Fail }, 2)]
    public void Picked_kinds_repeat_over_every_spot_and_none_picked_parades_them_all(ObjectType[] picked, int distinct)
    {
        var kinds = EffectsShowcase.Parade(picked);
        if (distinct < 0) { Assert.Equal(Enum.GetValues<ObjectType>(), kinds); return; }
        Assert.Equal(EffectsShowcase.Columns * EffectsShowcase.Rows, kinds.Length);
        Assert.Equal(picked, kinds.Distinct());
        // Picks wrap round by index: with PlugIn and Fail, spots 0, 1 and 2 hold PlugIn, Fail and
        // PlugIn.
        for (int i = 0; i < kinds.Length; i++) Assert.Equal(picked[i % picked.Length], kinds[i]);
    }
}
