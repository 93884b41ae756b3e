namespace Trilane.Platform;

/// <summary>No device: every sound call is accepted and nothing is heard. It still counts live voices.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly HashSet<int> _live = new();
    private int _next;

    public bool IsAvailable => false;
    /// <summary>Voices started and not yet stopped.</summary>
    public int LiveVoiceCount => _live.Count;

    public void Preload(AudioClip clip) { }

    public int StartVoice(AudioClip clip, bool loop, float volume, float pitch)
    {
        var id = ++_next;
        _live.Add(id);
        return id;
    }

    public void UpdateVoice(int voice, float volume, float pitch, bool paused) { }
    public void StopVoice(int voice) => _live.Remove(voice);
    public void EndFrame() { }
    public void Dispose() => _live.Clear();
}
