/*
 * Runs the content checks on the authored track data, then on pieces and tables broken on purpose,
 * and finally builds whole levels from the table. A piece is a root object whose first child is
 * its exit and second its entry, followed by path points for the middle, right and left lanes; the
 * builder joins each entry to the previous exit. The level test sets static fields of LevelManager
 * and must reset them when it ends.
 */
using System.Numerics;
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>The authored track content passes its checks, the checks catch broken pieces, and real levels build.</summary>
public class TrackContentTests
{
    [Fact]
    public void The_authored_pieces_table_modules_and_generator_pass_their_checks()
    {
        Assert.Empty(new TrackContentCheck().Check());
        Assert.Empty(new LevelDesignCheck().Check());
    }

    /// <summary>
    /// The first text both selects the fault to build and names the piece; the second is a fragment
    /// of the message it must cause.
    /// </summary>
    public static TheoryData<string, string> BrokenPieces => new()
    {
        { "no entry", "expected 'Exit' and 'Entry'" },
        { "no platform", "has no PlatformScript" },
        { "rotated entry", "the entry point has a local rotation" },
        { "short group", "middle group 0 is followed by another but has 2 points" },
        { "missing right group", "has 2 middle groups but 1 right" },
        { "narrow lanes", "lanes 1.00 and 1.00 apart" },
    };

    [Theory]
    [MemberData(nameof(BrokenPieces))]
    public void A_broken_piece_is_reported(string fault, string expected)
    {
        using var host = new HeadlessHost();
        var root = SceneObject.CreateTemplate(fault);
        // Exit is created before Entry, so they become children 0 and 1; the rotation below
        // reaches the entry by that index.
        new SceneObject("Exit", root.Transform).Transform.LocalPosition = new Vector3(0, 0, 10);
        if (fault != "no entry") new SceneObject("Entry", root.Transform);
        if (fault == "rotated entry") root.Transform.GetChild(1).LocalRotation = Mathx.Euler(0, 15, 0);
        if (fault != "no platform")
        {
            var platform = root.AddComponent<PlatformScript>();
            platform.BurayaBasarayBuYolunDuzOldugunuOnaylıyorumm = fault is "rotated entry" ? true : false;
            float d = fault == "narrow lanes" ? 1f : TrackDimensions.LaneOffset;
            // Makes a lane group at sideways offset x with points one unit apart, starting at z =
            // 1. Three points give z = 1, 2 and 3.
            Transforms Group(float x, int count) => new(Enumerable.Range(0, count).Select(i =>
            {
                var t = new SceneObject($"P{x}_{i}", root.Transform).Transform;
                t.LocalPosition = new Vector3(x, 0, 1 + i);
                return t;
            }).ToArray());
            // The first group is shortened in all three lanes alike, so the point count is the
            // fault and not a mismatch between lanes.
            int first = fault == "short group" ? 2 : 3;
            platform.PathPointsMid = [Group(0, first), Group(0, 3)];
            platform.PathPointsRight = fault == "missing right group" ? [Group(d, first)] : [Group(d, first), Group(d, 3)];
            platform.PathPointsLeft = [Group(-d, first), Group(-d, 3)];
        }
        var problems = TrackContentCheck.CheckPiece(fault, root).ToList();
        // Other problems may be reported for the same piece; only the expected one has to be among
        // them.
        Assert.Contains(problems, p => p.What.Contains(expected));
    }

    [Fact]
    public void Table_problems_are_reported()
    {
        using var host = new HeadlessHost();
        host.Engine.Assets.Register("A", () => SceneObject.CreateTemplate("A"));
        // One good row, one with an unknown piece and one empty. With three rows, the range (1, 5)
        // runs past the end and (2, 1) ends before it starts.
        var entries = new[] { new[] { "A" }, new[] { "A", "Nope" }, Array.Empty<string>() };
        var problems = TrackContentCheck.CheckTable(entries, [new IntPair(1, 5), new IntPair(2, 1)], host.Engine.Assets).Select(p => p.ToString()).ToList();
        Assert.Contains(problems, p => p.Contains("has 3 entries"));
        Assert.Contains(problems, p => p.Contains("'Nope' is not a track piece"));
        Assert.Contains(problems, p => p.Contains("entry 2: has no pieces"));
        Assert.Contains(problems, p => p.Contains("(1, 5) is not a range inside"));
        Assert.Contains(problems, p => p.Contains("(2, 1) is not a range inside"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(14)]
    public void A_level_of_the_table_builds_into_one_track_heading_forward(int entry)
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 2 });
        using var cap = Log.Capture();
        TrackContent.Register(host.Engine);
        var paths = TrackScene.CreateManagers();
        var catalogue = TrackScene.CreateSampleCatalogue();
        var camera = new SceneObject("Camera").AddComponent<CameraManager>();
        // The static level count picks the table row, so it must be set before the catalogue is
        // asked for a level.
        LevelManager.LevelCount = entry;
        var level = catalogue.SendNewLevel()!;
        try
        {
            // The build is spread over steps; the limit turns a build that never finishes into a
            // failure instead of a hang.
            Assert.True(host.StepUntil(() => level._levelIsDone, 300));
            Assert.Empty(cap.At(LogLevel.Error));
            Assert.Equal(LevelTable.Entries[entry].Length, level.platformScripts.Count);
            // Every piece starts where the one before it ends, and the level end lies ahead of the start.
            var chain = new List<Transform> { level._start! };
            chain.AddRange(level.platformScripts.Select(p => p.Transform));
            chain.Add(level.levelEnd!);
            // Compares the exit (child 0) of each link with the entry (child 1) of the next,
            // allowing a thousandth of a unit for rounding.
            for (int i = 1; i < chain.Count; i++)
                Assert.True(Vector3.Distance(chain[i - 1].GetChild(0).Position, chain[i].GetChild(1).Position) < 1e-3f, $"gap before piece {i}");
            Assert.True(level.levelEnd!.Position.Z > level._start!.Position.Z + 40f);
            Assert.Equal("BeforeGameView", camera.lerpTargetTransform?.Name);
            // Consecutive segments of a lane share three anchors, so runners change segment smoothly.
            for (int s = 1; s < paths.PathPointsMid.Count; s++)
                Assert.Equal(paths.PathPointsMid[s - 1].TakeLast(3), paths.PathPointsMid[s].Take(3));
        }
        finally
        {
            // Static fields outlive the host, so they are reset even after a failed assertion;
            // otherwise the next test would start from this level.
            LevelManager._currentLevel = null;
            LevelManager.LevelCount = 0;
        }
    }
}
