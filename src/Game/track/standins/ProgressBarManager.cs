/*
 * Keeps a level's end and middle markers and its length, without drawing a bar.
 */
using Trilane.Platform;

namespace Trilane;

// Stand-in until the progress bar lands.
public sealed class ProgressBarManager : Behaviour
{
    private static ProgressBarManager? _instance;
    public static ProgressBarManager? Instance => SceneLookup.Lazy(ref _instance);

    public Transform? _inGameEnd, _ingameMid;
    public float totalDis;

    public void SetData(Transform? start, Transform? end, Transform? mid)
    {
        // Straight-line distance, not the length of the lane path; 0 when either end is missing.
        totalDis = start is not null && end is not null ? System.Numerics.Vector3.Distance(start.Position, end.Position) : 0f;
        _inGameEnd = end;
        _ingameMid = mid;
    }

    public void SetBeforeGameProgressBar() { }
}
