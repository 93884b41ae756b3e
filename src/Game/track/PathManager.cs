using System.Collections;
using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The three lane paths. Each lane is cut into segments; a runner's live path holds only the
/// segment it is on. The next segment is put on a hidden staging path and into the live one eight
/// frames later, so the runner finishes steering on the old curve first. Every segment's path is
/// built with the level, so a runner that moves on mid-race costs no building and no garbage.
/// </summary>
public sealed class PathManager : Behaviour
{
    public static PathManager? Instance => SceneLookup.Find<PathManager>();

    public PathHolder? _midPath, _rightPath, _leftPath;
    public PathHolder? _midPath2, _rightPath2, _leftPath2;

    public SceneObject? obj;
    public Transform? _transformToRay;
    /// <summary>Sideways distance from the middle lane to each side lane.</summary>
    public float offset = TrackDimensions.LaneOffset;
    public Vector3 lastPos;

    public List<List<Vector3>> PathPointsMid = new(), PathPointsRight = new(), PathPointsLeft = new();
    public List<Vector3> PathPointsMids = new(), PathPointsRights = new(), PathPointsLefts = new();
    public int MidCount, RightCount, LeftCount;

    // The sampled path of every segment, built by StartPath, in the order of the lane's segment list.
    private readonly Lanes<VertexPath[]> _prepared = new([], [], []);

    private const float NormalsAngle = 90f;
    private const int CopyDelayFrames = 8;

    protected override void Awake() => EnsureHolders();

    /// <summary>Makes the six path holders as children when the scene did not provide them.</summary>
    public void EnsureHolders()
    {
        _midPath ??= MakeHolder("MidPath");
        _rightPath ??= MakeHolder("RightPath");
        _leftPath ??= MakeHolder("LeftPath");
        _midPath2 ??= MakeHolder("MidPath2");
        _rightPath2 ??= MakeHolder("RightPath2");
        _leftPath2 ??= MakeHolder("LeftPath2");
    }

    private PathHolder MakeHolder(string name) => new SceneObject(name, Transform).AddComponent<PathHolder>();

    /// <summary>Installs a level's segments and puts segment 0 live on every lane.</summary>
    public void StartPath(List<List<Vector3>> pathPointsMid, List<List<Vector3>> pathPointsRight, List<List<Vector3>> pathPointsLeft)
    {
        EnsureHolders();
        PathPointsMid = MakeYZero(pathPointsMid);
        PathPointsRight = MakeYZero(pathPointsRight);
        PathPointsLeft = MakeYZero(pathPointsLeft);
        foreach (var lane in Lane.All)
        {
            CounterOf(lane) = 0;
            CurrentOf(lane) = SegmentOrEmpty(SegmentsOf(lane), 0);
            _prepared[lane] = Prepare(SegmentsOf(lane), StagingOf(lane)!.Spacing);
        }
        // Segment 0 goes live in the same order SetFirstPath builds it: middle, right, left.
        foreach (var lane in LaneLookupOrder) LiveOf(lane)!.Use(PreparedOf(lane, 0));
    }

    private static VertexPath[] Prepare(List<List<Vector3>> segments, float spacing)
    {
        // A lane without segments still gets one (empty) path, as a request would build.
        var paths = new VertexPath[Math.Max(1, segments.Count)];
        for (int i = 0; i < paths.Length; i++)
            paths[i] = new VertexPath(new BezierPath(SegmentOrEmpty(segments, i), NormalsAngle), spacing);
        return paths;
    }

    private VertexPath PreparedOf(int lane, int index)
    {
        var paths = _prepared[lane];
        return paths[Math.Clamp(index, 0, paths.Length - 1)];
    }

    /// <summary>The live path a lane's runner steers along.</summary>
    public PathHolder? LiveOf(int lane) => lane switch { Lane.Right => _rightPath, Lane.Middle => _midPath, Lane.Left => _leftPath, _ => null };

    private PathHolder? StagingOf(int lane) => lane switch { Lane.Right => _rightPath2, Lane.Middle => _midPath2, _ => _leftPath2 };

    private List<List<Vector3>> SegmentsOf(int lane) => lane switch { Lane.Right => PathPointsRight, Lane.Middle => PathPointsMid, _ => PathPointsLeft };

    private ref int CounterOf(int lane)
    {
        if (lane == Lane.Right) return ref RightCount;
        if (lane == Lane.Middle) return ref MidCount;
        return ref LeftCount;
    }

    private ref List<Vector3> CurrentOf(int lane)
    {
        if (lane == Lane.Right) return ref PathPointsRights;
        if (lane == Lane.Middle) return ref PathPointsMids;
        return ref PathPointsLefts;
    }

    /// <summary>The lane whose live path is <paramref name="path"/> (compared by identity), or 0.</summary>
    public int LaneOf(PathHolder? path)
    {
        if (path is null) return 0;
        // Middle first: a holder shared by two lanes (never in a built level) answers as the first match.
        foreach (var lane in LaneLookupOrder)
            if (path == LiveOf(lane)) return lane;
        return 0;
    }

    private static readonly int[] LaneLookupOrder = [Lane.Middle, Lane.Right, Lane.Left];

    /// <summary>Flattens every point to height 0: the lanes are level whatever the track does.</summary>
    public List<List<Vector3>> MakeYZero(List<List<Vector3>> points)
    {
        foreach (var segment in points)
            for (int i = 0; i < segment.Count; i++)
                segment[i] = segment[i] with { Y = 0f };
        return points;
    }

    public void SetFirstPath(Vector3[] poses, Vector3[] posesR, Vector3[] posesL)
    {
        EnsureHolders();
        _midPath!.SetPath(poses, NormalsAngle);
        _rightPath!.SetPath(posesR, NormalsAngle);
        _leftPath!.SetPath(posesL, NormalsAngle);
    }

    /// <summary>
    /// Moves the lane of <paramref name="path"/> to its next segment: built on the staging path now,
    /// live after eight frames. True while further segments follow; true and nothing done for a holder
    /// that is not a live lane path.
    /// </summary>
    public bool UpdatePath(PathHolder? path)
    {
        int lane = LaneOf(path);
        if (lane == 0) return true;
        var segments = SegmentsOf(lane);
        int counter = CounterOf(lane) = Advance(CounterOf(lane), segments.Count);
        StagingOf(lane)!.Use(PreparedOf(lane, counter));
        CurrentOf(lane) = SegmentOrEmpty(segments, counter);
        if (SceneObject.ActiveInHierarchy) StartCoroutine(ıeMethod(path!));
        return counter != segments.Count - 1;
    }

    private static int Advance(int counter, int segmentCount)
    {
        counter++;
        if (counter >= segmentCount) counter = segmentCount - 1;
        if (counter < 0) counter = 0;
        return counter;
    }

    private static List<Vector3> SegmentOrEmpty(List<List<Vector3>> segments, int index) =>
        index >= 0 && index < segments.Count ? segments[index] : [];

    public bool IsPathLastSegment(PathHolder? path)
    {
        int lane = LaneOf(path);
        return lane != 0 && SegmentsOf(lane).Count == CounterOf(lane) + 1;
    }

    /// <summary>The delayed hand-over from a lane's staging path to its live path.</summary>
    public IEnumerator ıeMethod(PathHolder path)
    {
        for (int i = 0; i < CopyDelayFrames; i++) yield return WaitForEndOfFrame.Instance;
        int lane = LaneOf(path);
        if (lane != 0) LiveOf(lane)!.CopyFrom(StagingOf(lane)!);
    }

    /// <summary>Cancels pending copies (a new level's segment 0 must not be overwritten by an old one).</summary>
    public void ResetRoutines() => StopAllCoroutines();
}
