/*
 * Tests how PlatformScript switches a piece's colliders off and on, first on one instantiated
 * piece and then through LevelScript, which decides by index which pieces sleep. The first test
 * needs a Step before it reads the collected colliders; the second calls the level directly and
 * reads isSleeping.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>A track piece switching its colliders as a group, collectibles excepted.</summary>
public class PlatformScriptTests
{
    [Fact]
    public void Sleeping_switches_the_pieces_colliders_but_not_the_roots_or_the_collectibles()
    {
        using var host = new HeadlessHost();
        TrackLayers.Ensure();
        var (root, platform) = TrackPieces.NewPiece("Piece", new Vector3(0, 0, 5));
        var live = Templates.Instantiate(root);
        // NewPiece returned the template's script, so the variable is pointed at the live copy's
        // own before use.
        platform = live.GetComponent<PlatformScript>()!;
        var own = live.AddComponent<BoxCollider>();
        var road = new SceneObject("Road", live.Transform).AddComponent<BoxCollider>();
        var coin = new SceneObject("Coin", live.Transform) { Tag = PlatformScript.CollectibleTag }.AddComponent<SphereCollider>();
        host.Step();

        Assert.Equal([road], platform.platformRigidbodies!);
        platform.SleepAwakeRigidbodies(true);
        // Sleeping twice must leave the same state as sleeping once, and a single wake must undo
        // it.
        platform.SleepAwakeRigidbodies(true);
        Assert.True(platform.isSleeping);
        Assert.Equal((true, false, true), (own.Enabled, road.Enabled, coin.Enabled));
        platform.SleepAwakeRigidbodies(false);
        Assert.True(road.Enabled);
    }

    [Fact]
    public void Waking_the_pieces_near_a_trigger_puts_the_far_ones_to_sleep()
    {
        using var host = new HeadlessHost();
        var level = new SceneObject("Level").AddComponent<LevelScript>();
        level.Enabled = false;
        for (int k = 0; k < 7; k++)
        {
            var piece = new SceneObject("P" + k).AddComponent<PlatformScript>();
            new SceneObject("Road", piece.Transform).AddComponent<BoxCollider>();
            level.platformIndicesToPlatforms[k] = piece;
        }
        // Around index 2, pieces 1 to 4 stay awake, one behind and two ahead; 0, 5 and 6 go to
        // sleep.
        level.AwakeRigidbodies(2);
        Assert.Equal([true, false, false, false, false, true, true], level.platformIndicesToPlatforms.OrderBy(p => p.Key).Select(p => p.Value.isSleeping));
    }
}
