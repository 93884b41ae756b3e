using Trilane.Platform;

namespace Trilane;

// Stand-in until the lane paths land: a runner's path is its only segment.
public sealed class PathManager : Behaviour
{
    private static PathManager? _instance;
    public static PathManager? Instance => SceneLookup.Lazy(ref _instance);

    public bool UpdatePath(PathHolder? path) => false;
    public bool IsPathLastSegment(PathHolder? path) => true;
}
