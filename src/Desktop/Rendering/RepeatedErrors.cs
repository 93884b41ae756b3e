using Trilane.Platform;

namespace Trilane.Desktop;

/// <summary>
/// Logs a failing per-frame callback once per kind of failure instead of sixty times a second, so a
/// broken drawable or painter shows up clearly in the log without burying everything else.
/// </summary>
internal sealed class RepeatedErrors
{
    private const int MaxKinds = 64;
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);

    public void Report(Exception e, string where, EngineObject? context = null)
    {
        var key = $"{where}|{e.GetType().FullName}|{e.Message}|{context?.InstanceId}";
        if (_seen.Count >= MaxKinds || !_seen.Add(key)) return;
        Log.Error($"{where} failed (reported once): {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }
}
