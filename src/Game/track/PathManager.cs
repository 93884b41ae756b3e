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
    private static PathManager? _instance;
    public static PathManager? Instance => SceneLookup.Lazy(ref _instance);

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
        MakeYZero(pathPointsMid);
        MakeYZero(pathPointsRight);
        MakeYZero(pathPointsLeft);
        PathPointsMid = pathPointsMid;
        PathPointsRight = pathPointsRight;
        PathPointsLeft = pathPointsLeft;
        MidCount = RightCount = LeftCount = 0;
        PathPointsMids = SegmentOrEmpty(PathPointsMid, 0);
        PathPointsRights = SegmentOrEmpty(PathPointsRight, 0);
        PathPointsLefts = SegmentOrEmpty(PathPointsLeft, 0);
        SetFirstPath(PathPointsMids.ToArray(), PathPointsRights.ToArray(), PathPointsLefts.ToArray());
    }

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
        List<List<Vector3>> segments;
        PathHolder staging;
        int counter;
        if (path is not null && path == _midPath) { segments = PathPointsMid; staging = _midPath2!; counter = MidCount = Advance(MidCount, segments.Count); }
        else if (path is not null && path == _rightPath) { segments = PathPointsRight; staging = _rightPath2!; counter = RightCount = Advance(RightCount, segments.Count); }
        else if (path is not null && path == _leftPath) { segments = PathPointsLeft; staging = _leftPath2!; counter = LeftCount = Advance(LeftCount, segments.Count); }
        else return true;

        var points = SegmentOrEmpty(segments, counter);
        staging.SetPath(points, NormalsAngle);
        if (path == _midPath) PathPointsMids = points;
        else if (path == _rightPath) PathPointsRights = points;
        else PathPointsLefts = points;

        if (SceneObject.ActiveInHierarchy) StartCoroutine(ıeMethod(path));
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
        if (path is null) return false;
        return (path == _midPath && PathPointsMid.Count == MidCount + 1)
            || (path == _rightPath && PathPointsRight.Count == RightCount + 1)
            || (path == _leftPath && PathPointsLeft.Count == LeftCount + 1);
    }

    /// <summary>The delayed copy from a lane's staging path into its live path.</summary>
    public IEnumerator ıeMethod(PathHolder path)
    {
        for (int i = 0; i < CopyDelayFrames; i++) yield return WaitForEndOfFrame.Instance;
        if (path == _midPath) _midPath.CopyFrom(_midPath2!);
        else if (path == _rightPath) _rightPath.CopyFrom(_rightPath2!);
        else if (path == _leftPath) _leftPath.CopyFrom(_leftPath2!);
    }

    /// <summary>Cancels pending copies (a new level's segment 0 must not be overwritten by an old one).</summary>
    public void ResetRoutines() => StopAllCoroutines();
}
