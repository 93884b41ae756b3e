/*
 * Pins down how PathManager feeds three lanes, each with a live path the runners follow and a
 * staging path that takes the next segment first. UpdatePath advances a lane's count and fills the
 * staging path at once, and the live path takes the segment over eight frames later, so the tests
 * step the host to see the change. StartPath resets all three lanes, and ResetRoutines drops a
 * copy still waiting. One test runs a whole race instead and compares the fast closest-point
 * queries with a brute-force search.
 */
using System.Numerics;
using Trilane.Platform;
using Trilane.Tests;

namespace Trilane.Game.Tests;

/// <summary>The lane paths: segment 0 at start, the next segment staged at once and live eight frames later.</summary>
public class LanePathTests
{
    /// <summary>
    /// Builds segments of three anchors, 10 apart in z. Lane(2.5f, 2) gives segment 1 the z values
    /// 10, 14 and 18, so the first anchor's z tells which segment a path holds. The middle anchor
    /// is raised by 1 to make flattening visible.
    /// </summary>
    private static List<List<Vector3>> Lane(float x, int segments, float y = 0f)
    {
        var list = new List<List<Vector3>>();
        for (int s = 0; s < segments; s++)
            list.Add([new(x, y, s * 10), new(x, y + 1, s * 10 + 4), new(x, y, s * 10 + 8)]);
        return list;
    }

    /// <summary>
    /// StartPath takes the lanes in the order mid, right, left. The caller must dispose the
    /// returned host.
    /// </summary>
    private static (HeadlessHost host, PathManager paths) Start(int segments, float y = 0f)
    {
        var host = new HeadlessHost();
        var paths = new SceneObject("PathManager").AddComponent<PathManager>();
        paths.StartPath(Lane(0, segments, y), Lane(2.5f, segments, y), Lane(-2.5f, segments, y));
        return (host, paths);
    }

    private static Vector3 FirstAnchor(PathHolder p) => p.Bezier.GetAnchor(0);

    [Fact]
    public void Start_puts_segment_zero_live_flat_on_every_lane()
    {
        var (host, paths) = Start(3, y: 2.3f);
        using var _ = host;
        foreach (var (holder, x) in new[] { (paths._midPath!, 0f), (paths._rightPath!, 2.5f), (paths._leftPath!, -2.5f) })
        {
            Assert.Equal(3, holder.Bezier.AnchorCount);
            // The input heights are 2.3 and 3.3, so zero shows that the path drops the height it
            // is given.
            Assert.All(holder.Bezier.Anchors, a => Assert.Equal(0f, a.Y));
            Assert.Equal(new Vector3(x, 0, 0), FirstAnchor(holder));
            Assert.False(paths.IsPathLastSegment(holder));
        }
        Assert.Equal((0, 0, 0), (paths.MidCount, paths.RightCount, paths.LeftCount));
    }

    [Fact]
    public void Next_segment_is_staged_at_once_and_copied_into_the_live_path_on_the_eighth_frame()
    {
        var (host, paths) = Start(3);
        using var _ = host;
        var live = paths._rightPath!;
        // True means more segments follow: of three, index 1 is now current and index 2 is still
        // to come.
        Assert.True(paths.UpdatePath(live));
        Assert.Equal(1, paths.RightCount);
        Assert.Equal(new Vector3(2.5f, 0, 10), FirstAnchor(paths._rightPath2!));
        Assert.Equal(new Vector3(2.5f, 0, 10), paths.PathPointsRights[0]);

        for (int frame = 1; frame <= 7; frame++)
        {
            host.Step();
            Assert.Equal(new Vector3(2.5f, 0, 0), FirstAnchor(live));
        }
        host.Step();
        Assert.Equal(new Vector3(2.5f, 0, 10), FirstAnchor(live));
        // The path built with the level is handed over, not built again or copied.
        Assert.Same(paths._rightPath2!.Path, live.Path);
        // The other lanes did not move, and the live path keeps its segment when the staging path is given another.
        Assert.Equal(new Vector3(0, 0, 0), FirstAnchor(paths._midPath!));
        // Both holders share one Path object at this point, so SetPath must give the staging
        // holder a new one and not alter the shared one.
        paths._rightPath2!.SetPath([new(9, 0, 9), new(9, 0, 19)]);
        Assert.Equal(new Vector3(2.5f, 0, 10), FirstAnchor(live));
    }

    [Fact]
    public void Last_segment_says_so_and_further_requests_rebuild_it()
    {
        var (host, paths) = Start(2);
        using var _ = host;
        var mid = paths._midPath!;
        // With two segments the first request already reaches the last one, so it returns false
        // although it did advance the count to 1.
        Assert.False(paths.UpdatePath(mid));
        Assert.True(paths.IsPathLastSegment(mid));
        Assert.False(paths.UpdatePath(mid));
        Assert.Equal(1, paths.MidCount);
        host.Step(9);
        Assert.Equal(new Vector3(0, 0, 10), FirstAnchor(mid));
    }

    [Fact]
    public void A_single_segment_lane_is_on_its_last_segment_from_the_start()
    {
        var (host, paths) = Start(1);
        using var _ = host;
        Assert.True(paths.IsPathLastSegment(paths._leftPath));
        Assert.False(paths.UpdatePath(paths._leftPath));
        Assert.Equal(0, paths.LeftCount);
    }

    [Fact]
    public void A_holder_that_is_no_live_lane_changes_nothing()
    {
        var (host, paths) = Start(3);
        using var _ = host;
        var stranger = new SceneObject("Other").AddComponent<PathHolder>();
        // True here only means "not at the end". The same answer comes back for a staging path,
        // which is not a live lane either.
        Assert.True(paths.UpdatePath(stranger));
        Assert.True(paths.UpdatePath(paths._midPath2));
        Assert.False(paths.IsPathLastSegment(stranger));
        host.Step(10);
        Assert.Equal((0, 0, 0), (paths.MidCount, paths.RightCount, paths.LeftCount));
        Assert.Equal(new Vector3(0, 0, 0), FirstAnchor(paths._midPath!));
    }

    [Fact]
    public void Reset_routines_keeps_a_pending_copy_from_overwriting_the_next_levels_first_segment()
    {
        var (host, paths) = Start(3);
        using var _ = host;
        paths.UpdatePath(paths._midPath);
        // Three frames in, the copy is still pending. Without the reset it would land on the
        // eighth frame, well inside the 12 stepped below, and replace the new level's first
        // segment at x = 50.
        host.Step(3);
        paths.StartPath(Lane(50, 2), Lane(52.5f, 2), Lane(47.5f, 2));
        paths.ResetRoutines();
        host.Step(12);
        Assert.Equal(new Vector3(50, 0, 0), FirstAnchor(paths._midPath!));
        Assert.Equal(0, paths.MidCount);
    }

    [Fact]
    public void Over_a_race_every_runners_lane_query_gives_the_full_searchs_answer()
    {
        using var race = new RaceFixture(s => s.SetInt("Level", 2), seed: 1, autopilot: true);
        var seenPaths = new HashSet<VertexPath>();
        int checks = 0;
        // The checks run inside the wait's condition, so they are repeated after each step until
        // the race has an outcome or 5400 frames have passed.
        Assert.True(race.Host.StepUntil(() =>
        {
            if (GameManager.CanPlay && LevelManager.currentLevel is { } level)
            {
                var runners = level.levelBots.Select(b => b.charScript).Prepend(level.playerCharScript);
                foreach (var runner in runners)
                {
                    // A runner without a path, or a path with fewer than two vertices, has no line
                    // to measure against.
                    if (runner?.charPath is not { } holder || holder.Path.VertexCount < 2) continue;
                    seenPaths.Add(holder.Path);
                    foreach (var body in new[] { runner.hipRb, runner.charControllerRb })
                    {
                        if (body is null) continue;
                        var p = body.Position;
                        var (along, d2) = PathBruteForce.Closest(holder.Path, p);
                        // The distance along the path must match exactly, while the distance to
                        // the closest point is compared to four decimals because the brute-force
                        // search returns it squared.
                        Assert.Equal(along, holder.Path.GetClosestDistanceAlongPath(p));
                        Assert.Equal(MathF.Sqrt(d2), Vector3.Distance(p, holder.Path.GetClosestPointOnPath(p)), 4);
                        checks++;
                    }
                }
            }
            return race.Outcomes.Count > 0;
        }, 60 * 90), "the level was not finished");
        // Guards against passing on too few samples: with three runners and two bodies each, 3000
        // checks are 500 frames of racing.
        Assert.True(checks > 3000, $"only {checks} queries were checked");
        // Runners moved on from segment to segment during the race.
        Assert.True(seenPaths.Count >= 6, $"only {seenPaths.Count} lane segments were raced on");
    }

    [Fact]
    public void F2_toggles_the_lane_path_view()
    {
        var (host, paths) = Start(2);
        using var _ = host;
        var view = paths.SceneObject.AddComponent<LanePathDebugView>();
        // Lets the new component run a frame before the key arrives.
        host.Step();
        host.PressKey(Key.F2);
        Assert.True(view.Visible);
        host.PressKey(Key.F2);
        Assert.False(view.Visible);
    }
}
