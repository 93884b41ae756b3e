namespace Trilane.Platform;

/// <summary>Progress of a background scene load. Yield it from a timed sequence to wait for it.</summary>
public sealed class SceneLoadOperation : IYieldAwaitable
{
    internal Scene? scene;
    internal IEnumerator<float>? steps;

    /// <summary>0 to 0.9 while building; stays at 0.9 until activation is allowed; 1 once active.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>While false, the built scene waits at 0.9 and does not replace the active one.</summary>
    public bool AllowSceneActivation { get; set; } = true;
    public int BuildIndex { get; internal init; }
    public event Action<SceneLoadOperation>? Completed;
    internal void RaiseCompleted() { try { Completed?.Invoke(this); } catch (Exception e) { Engine.CallbackFailed(e); } }
}
