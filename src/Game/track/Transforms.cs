using Trilane.Platform;

namespace Trilane;

/// <summary>One group of lane points on a track piece, in running order.</summary>
[Serializable]
public sealed class Transforms
{
    public Transform[] InsideArray = [];

    public Transforms() { }
    public Transforms(params Transform[] points) => InsideArray = points;
}
