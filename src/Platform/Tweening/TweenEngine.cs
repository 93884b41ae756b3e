namespace Trilane.Platform;

/// <summary>Runs every active tween, on frames or on physics steps.</summary>
public sealed class TweenEngine
{
    private readonly Engine _engine;
    internal TweenEngine(Engine engine) => _engine = engine;

    /// <summary>Advances tweens of one update kind: physics-step tweens inside each step, the rest once per frame.</summary>
    internal void Update(bool physicsStep, float dt, float unscaledDt) { }

    internal void Shutdown() { }
}
