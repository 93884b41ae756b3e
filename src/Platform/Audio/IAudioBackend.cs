namespace Trilane.Platform;

/// <summary>
/// The audio device seam. The desktop plays through the device; headless runs stay silent.
/// The engine's <see cref="AudioSystem"/> owns the truth about what plays (time, pause, end);
/// a backend only sounds the voices it is told about. Voice handles are positive; 0 means "none".
/// </summary>
public interface IAudioBackend : IDisposable
{
    bool IsAvailable { get; }

    /// <summary>Uploads a clip ahead of its first play, so that play does not hitch.</summary>
    void Preload(AudioClip clip);

    /// <summary>Starts a voice of <paramref name="clip"/> from its start. Returns its handle, or 0 when it cannot play.</summary>
    int StartVoice(AudioClip clip, bool loop, float volume, float pitch);

    /// <summary>Applies gain (linear, 0–1), pitch (playback-rate factor) and pause to a live voice.</summary>
    void UpdateVoice(int voice, float volume, float pitch, bool paused);

    void StopVoice(int voice);

    /// <summary>Called once per frame after every voice update (streams refill here).</summary>
    void EndFrame();
}
