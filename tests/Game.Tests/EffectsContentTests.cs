/*
 * Builds the authored effect pools and sound list in a headless engine and checks what a player
 * would see and hear. The effect tests start from one helper that makes the host, fills a pooler
 * from EffectLibrary and steps once; they then spawn through the static pooler calls.
 * PoolDictionary is static too, so a test reads the pools of the pooler made last and must own and
 * dispose its host. The sound test builds its own manager instead.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>The authored effects and sound list, as the game's pooler and sound manager get them.</summary>
public class EffectsContentTests
{
    public static TheoryData<ObjectType> Kinds => new(Enum.GetValues<ObjectType>());

    /// <summary>
    /// The host comes first because the scene object needs a running engine. The single step lets
    /// the pooler start before a test reads its pools, and the caller disposes the host.
    /// </summary>
    private static (HeadlessHost host, ObjectPooler pooler) GamePooler()
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 8 });
        var pooler = new SceneObject("Managers").AddComponent<ObjectPooler>();
        EffectLibrary.Apply(pooler);
        host.Step();
        return (host, pooler);
    }

    [Fact]
    public void The_content_check_finds_nothing_wrong()
    {
        Assert.Empty(new EffectsContentCheck().Check());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_shows_something_where_it_is_spawned_and_shows_it_again_when_reused(ObjectType kind)
    {
        var (host, pooler) = GamePooler();
        using var _ = host;
        using var cap = Log.Capture();
        var at = new Vector3(3f, 1f, 8f);
        var size = ObjectPooler.PoolDictionary[kind].Count;

        for (int round = 0; round < 2; round++)
        {
            // Each round spawns once here and size - 1 times at the end, a full turn of the pool.
            // With three copies, the fourth spawn opens round 1 on a used copy.
            var copy = ObjectPooler.SpawnFromPool(kind, at, Quaternion.Identity, null)!;
            host.Step(6);
            var systems = copy.GetComponentsInChildren<ParticleSystem>();
            Assert.True(systems.Sum(p => p.ParticleCount) > 0, $"{kind}: no particles in round {round}");
            // Live particles are near the spot, not at the pooler or the origin.
            foreach (var ps in systems)
                foreach (ref readonly var p in ps.Particles)
                    Assert.InRange(Vector3.Distance(ps.WorldPosition(p) with { Y = at.Y }, at), 0f, 4f);
            // Six seconds at 60 frames a second for the effect to play out before its pool is
            // turned over.
            host.Step(60 * 6);
            for (int i = 1; i < size; i++) ObjectPooler.SpawnFromPool(kind, -at, Quaternion.Identity, null);
        }
        Assert.Empty(cap.At(LogLevel.Warning).Concat(cap.At(LogLevel.Error)));

        pooler.ResetPooler();
        Assert.All(ObjectPooler.PoolDictionary[kind], c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void The_speed_aura_keeps_going_and_follows_its_runner()
    {
        var (host, _) = GamePooler();
        using var __ = host;
        var runner = new SceneObject("Runner");
        var aura = ObjectPooler.SpawnFromPool(ObjectType.CharCollectSpeedPowerUp, runner.Transform.Position, Quaternion.Identity, runner.Transform)!;
        for (int second = 0; second < 5; second++)
        {
            // Five jumps of 6 along z leave the runner at z 30, so an aura left at its spawn point
            // would fail the position check.
            runner.Transform.Position += new Vector3(0f, 0f, 6f);
            host.Step(60);
        }
        Assert.Equal(runner.Transform.Position, aura.Transform.Position);
        var systems = aura.GetComponentsInChildren<ParticleSystem>();
        Assert.All(systems, ps => Assert.True(ps.IsPlaying, ps.Name));
        Assert.True(systems.Sum(ps => ps.ParticleCount) > 20);
    }

    [Fact]
    public void Effects_that_are_sent_often_have_deeper_pools_than_the_once_a_level_ones()
    {
        var often = new[] { ObjectType.PlugIn, ObjectType.PlugOut, ObjectType.CollectibleCollect, ObjectType.CollectibleCollectEnd, ObjectType.MissPlug };
        var once = new[] { ObjectType.Fail, ObjectType.BonusEnd, ObjectType.BuyNewSkinParticle };
        // The shallowest of the frequent pools must still be deeper than the deepest of the rare
        // ones.
        Assert.True(often.Min(k => EffectLibrary.Sizes[k]) > once.Max(k => EffectLibrary.Sizes[k]));
        // Three runners cross the finish within moments of each other.
        Assert.True(EffectLibrary.Sizes[ObjectType.LevelEnd] >= 3);
    }

    [Fact]
    public void The_game_sound_list_plays_every_name_the_game_uses_and_starts_the_music()
    {
        using var host = new HeadlessHost();
        using var cap = Log.Capture();
        var o = new SceneObject("Sounds");
        // Kept inactive until the list is applied, so that the manager wakes with its sounds
        // already in place.
        o.SetActive(false);
        var manager = o.AddComponent<SoundManager>();
        GameSoundList.Apply(manager);
        o.SetActive(true);
        host.Step();

        // Single also fails when the list has no music entry or more than one.
        var music = manager.sounds.Single(s => s.isMusic);
        Assert.True(music.source!.IsPlaying);
        Assert.Same(GameSoundList.Clips[GameSounds.Music], music.Clip);
        foreach (var name in SoundNames.Played())
        {
            var src = manager.Play(name);
            Assert.NotNull(src);
            Assert.True(src.IsPlaying, name);
            Assert.Same(Engine.Current.Audio.Mixer.FindGroup("SFX"), src.Output);
        }
        Assert.Empty(cap.At(LogLevel.Warning).Concat(cap.At(LogLevel.Error)));
    }
}
