namespace Trilane.Platform;

/// <summary>The audio device seam. The desktop plays through the device; headless runs stay silent.</summary>
public interface IAudioBackend : IDisposable
{
    bool IsAvailable { get; }
}

/// <summary>No device: every sound call is accepted and nothing is heard.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsAvailable => false;
    public void Dispose() { }
}
