using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The lane points a level build collects, piece by piece: one working list per lane and the
/// segments already cut. Each segment after the first starts with the last three points of the one
/// before, so a runner's path joins the next without a kink.
/// </summary>
public sealed class LanePoints
{
    /// <summary>Points a segment hands on to the next.</summary>
    private const int Overlap = 3;

    private readonly float _offset;
    private readonly Lanes<List<Vector3>> _working = Lanes<List<Vector3>>.Of(() => new List<Vector3>());

    /// <summary>The finished segments of each lane, in track order.</summary>
    public readonly Lanes<List<List<Vector3>>> Segments = Lanes<List<List<Vector3>>>.Of(() => new List<List<Vector3>>());

    /// <param name="offset">Sideways distance from the middle lane to each side lane.</param>
    public LanePoints(float offset) => _offset = offset;

    /// <summary>The points collected since the last cut.</summary>
    public IReadOnlyList<Vector3> Working(int lane) => _working[lane];

    /// <summary>A point on the middle lane and its side-lane twins, <paramref name="right"/> being the track's right direction there.</summary>
    public void AppendAcross(Vector3 middle, Vector3 right)
    {
        foreach (var lane in Lane.All) _working[lane].Add(Across(middle, right, lane));
    }

    private Vector3 Across(Vector3 middle, Vector3 right, int lane) => Lane.Side(lane) switch
    {
        > 0 => middle + right * _offset,
        < 0 => middle - right * _offset,
        _ => middle,
    };

    /// <summary>
    /// A straight piece gives each lane two points between its entry and exit: at 30 % of the way,
    /// and 60 % of the rest past that (72 % of the way).
    /// </summary>
    public void AppendStraight(Transform entry, Transform exit)
    {
        var p = entry.Position;
        var q = exit.Position;
        var m1 = p + (q - p) * 0.3f;
        var m2 = m1 + (q - m1) * 0.6f;
        var r = entry.Right;
        foreach (var lane in Lane.All)
        {
            _working[lane].Add(Across(m1, r, lane));
            _working[lane].Add(Across(m2, r, lane));
        }
    }

    /// <summary>A curved piece gives each lane its authored groups; the cut falls between groups.</summary>
    public void AppendGroups(PlatformScript platform)
    {
        int groups = platform.PathPointsMid.Length;
        for (int g = 0; g < groups; g++)
        {
            var points = Lanes<List<Vector3>>.Of(() => new List<Vector3>());
            foreach (var lane in Lane.All)
            {
                points[lane] = Positions(GroupsOf(platform, lane), g);
                _working[lane].AddRange(points[lane]);
            }
            if (groups >= 2 && g != groups - 1)
            {
                CloseSegment();
                foreach (var lane in Lane.All) _working[lane].AddRange(LastThree(points[lane]));
            }
        }
    }

    private static Transforms[] GroupsOf(PlatformScript platform, int lane) => lane switch
    {
        Lane.Right => platform.PathPointsRight,
        Lane.Left => platform.PathPointsLeft,
        _ => platform.PathPointsMid,
    };

    /// <summary>Cuts every lane's segment and starts the next with the cut one's last three points.</summary>
    public void CloseSegmentKeepingOverlap()
    {
        var kept = Lanes<List<Vector3>>.Of(() => new List<Vector3>());
        foreach (var lane in Lane.All) kept[lane] = LastThree(_working[lane]);
        CloseSegment();
        foreach (var lane in Lane.All) _working[lane].AddRange(kept[lane]);
    }

    /// <summary>Cuts every lane's segment: a copy of its working list joins its segments, and the list is cleared.</summary>
    public void CloseSegment()
    {
        foreach (var lane in Lane.All)
        {
            Segments[lane].Add(new List<Vector3>(_working[lane]));
            _working[lane].Clear();
        }
    }

    private static List<Vector3> Positions(Transforms[] groups, int g)
    {
        var list = new List<Vector3>();
        if (g >= groups.Length || groups[g]?.InsideArray is not { } points) return list;
        foreach (var p in points) if (p is not null) list.Add(p.Position);
        return list;
    }

    private static List<Vector3> LastThree(List<Vector3> points) =>
        points.GetRange(Math.Max(0, points.Count - Overlap), Math.Min(Overlap, points.Count));
}
