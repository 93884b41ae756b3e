/*
 * Checks the simplified meshes that replace detailed ones at a distance, first as geometry and
 * then as drawn. The first test walks the meshes of the coin and of a level, comparing each with
 * its Coarse mesh for triangle count and measured distance. The second gathers the camera's render
 * list during an autopilot run and compares the depths at which each version of the coin disc was
 * chosen.
 */
using System.Numerics;
using Trilane.Platform;
using Trilane.Tests;

namespace Trilane.Game.Tests;

/// <summary>The content's coarse stand-ins for far away: cheaper, true to their stated error, and picked by distance in the real scene.</summary>
public sealed class CoarseContentTests
{
    private static IEnumerable<Mesh> WithStandIns(SceneObject root) =>
        root.GetComponentsInChildren<MeshFilter>(includeInactive: true).Select(f => f.SharedMesh).OfType<Mesh>().Where(m => m.Coarse is not null).Distinct();

    [Fact]
    public void Every_stand_in_of_the_coins_and_rides_has_fewer_triangles_and_strays_no_further_than_it_says()
    {
        using var race = new RaceFixture();
        race.StartRace();
        var checkedNames = new HashSet<string>();
        foreach (var mesh in WithStandIns(CoinContent.Coin).Concat(WithStandIns(race.Level.SceneObject)))
        {
            // Meshes are told apart by name here, so a second mesh of the same name is skipped.
            if (!checkedNames.Add(mesh.Name)) continue;
            var far = mesh.Coarse!;
            Assert.True(far.TriangleCount * 2 <= mesh.TriangleCount, $"{mesh.Name}: {far.TriangleCount} triangles far, {mesh.TriangleCount} near");
            var apart = MeshDistance.Between(mesh, far);
            Assert.True(apart <= mesh.CoarseError + 1e-5f, $"{mesh.Name}: the stand-in strays {apart:0.0000} m, it says {mesh.CoarseError:0.0000}");
        }
        // Guards against a loop that passes because it found little: these four names must be
        // among those checked.
        Assert.Superset(new HashSet<string> { "CoinDisc", "CoinMark", "Socket", "Rim" }, checkedNames);
    }

    [Fact]
    public void In_the_game_scene_the_far_coins_draw_their_stand_ins_and_the_near_ones_the_full_coin()
    {
        using var race = new RaceFixture(autopilot: true);
        race.StartRace();
        var list = new RenderList();
        int bothSeen = 0;
        // Down the first level's rows: wherever the camera is, full coins are all nearer than stand-ins.
        for (int step = 0; step < 80; step++)
        {
            race.Seconds(0.25f);
            list.Gather(race.Host.Engine, Camera.Main!);
            // The renderer keeps the full mesh whichever version is drawn; the item's own Mesh
            // tells which one was picked.
            var discs = list.Opaque.Items.ToArray().Where(d => d.Renderer.Mesh?.Name == "CoinDisc").ToArray();
            var near = discs.Where(d => d.Mesh.Name == "CoinDisc").Select(d => d.Depth).ToArray();
            var far = discs.Where(d => d.Mesh.Name == "CoinDisc far").Select(d => d.Depth).ToArray();
            Assert.Equal(discs.Length, near.Length + far.Length);
            // A look with only one kind on screen says nothing about their order, so it is not
            // counted.
            if (near.Length == 0 || far.Length == 0) continue;
            bothSeen++;
            Assert.True(near.Max() < far.Min(), $"full coins up to {near.Max():0.0} m, stand-ins from {far.Min():0.0} m");
        }
        Assert.True(bothSeen > 4, $"full and far coins on screen together in {bothSeen} of 80 looks");
    }
}
