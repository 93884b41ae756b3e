using System.Collections;
using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The three lane paths. Each lane is cut into segments; a runner's live path holds only the
/// segment it is on. The next segment is built on a hidden staging path and copied into the live
/// one eight frames later, so the runner finishes steering on the old curve first.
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
        }
        SetFirstPath(PathPointsMids.ToArray(), PathPointsRights.ToArray(), PathPointsLefts.ToArray());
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
        var points = SegmentOrEmpty(segments, counter);
        StagingOf(lane)!.SetPath(points, NormalsAngle);
        CurrentOf(lane) = points;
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
        index >= 0 && index < segments.Count ? segments[index] : new List<Vector3>();

    public bool IsPathLastSegment(PathHolder? path)
    {
        int lane = LaneOf(path);
        return lane != 0 && SegmentsOf(lane).Count == CounterOf(lane) + 1;
    }

    /// <summary>The delayed copy from a lane's staging path into its live path.</summary>
    public IEnumerator ıeMethod(PathHolder path)
    {
        for (int i = 0; i < CopyDelayFrames; i++) yield return WaitForEndOfFrame.Instance;
        int lane = LaneOf(path);
        if (lane != 0) LiveOf(lane)!.CopyFrom(StagingOf(lane)!);
    }

    /// <summary>Cancels pending copies (a new level's segment 0 must not be overwritten by an old one).</summary>
    public void ResetRoutines() => StopAllCoroutines();
}
