using Trilane.Platform;

namespace Trilane;

/// <summary>One trail: the effect template worn behind a runner, and its picture.</summary>
public sealed class TrailObject
{
    public SceneObject? trailObject;
    public Sprite? trailSprite;
}
