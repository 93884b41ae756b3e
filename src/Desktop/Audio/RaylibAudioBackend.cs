using Trilane.Platform;

namespace Trilane.Desktop;

/// <summary>The audio device through Raylib. Skeleton until the audio layer fills it in.</summary>
internal sealed class RaylibAudioBackend : IAudioBackend
{
    public bool IsAvailable => false;
    public void Dispose() { }
}
